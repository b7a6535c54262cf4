namespace PacketTiles.Game.Config;

/// <summary>
/// The waits between attempts at a server that does not answer: the first wait, doubled after each attempt up to
/// the cap, each shortened at random by up to a fifth, so that games which lost the same server do not come back
/// to it in step.
/// </summary>
sealed class RetryBackoff(double firstSeconds, double capSeconds, Random random)
{
    const double JitterShare = 0.2;

    double _next = firstSeconds;

    public float NextWait()
    {
        var wait = _next * (1 - JitterShare * random.NextDouble());
        _next = Math.Min(capSeconds, _next * 2);
        return (float)wait;
    }
}
