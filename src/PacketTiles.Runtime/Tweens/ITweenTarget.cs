namespace PacketTiles.Runtime;

/// <summary>What a tween animates: once the target is gone, its tweens die without completing.</summary>
public interface ITweenTarget
{
    bool IsAlive { get; }
}
