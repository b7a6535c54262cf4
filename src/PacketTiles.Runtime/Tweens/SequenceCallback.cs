namespace PacketTiles.Runtime;

/// <summary>A point on a sequence's timeline: zero length, its completion is the callback.</summary>
sealed class SequenceCallback : Tween
{
    internal SequenceCallback(Action callback) : base(null) => CompleteCallback = callback;

    private protected override double Length => 0;

    private protected override void RenderBody(double from, double to, bool fireCallbacks)
    {
    }
}
