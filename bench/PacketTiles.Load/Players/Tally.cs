namespace PacketTiles.Load.Players;

/// <summary>What the players did on one simulated day, added to from any thread.</summary>
internal sealed class DayTally
{
    private long _active, _grants, _opens, _videos, _grantedFen, _orders, _orderedFen, _repeats, _repeatsAbsorbed, _paidTwice, _refused;

    public long Active => _active;
    public long Grants => _grants;
    public long Opens => _opens;
    public long Videos => _videos;
    public long GrantedFen => _grantedFen;
    public long Orders => _orders;
    public long OrderedFen => _orderedFen;
    public long Repeats => _repeats;
    public long RepeatsAbsorbed => _repeatsAbsorbed;
    public long PaidTwice => _paidTwice;
    public long Refused => _refused;

    /// <summary>The sum of every player's balance at the day's end, in fen.</summary>
    public long OwedFen { get; set; }

    public void Played() => Interlocked.Increment(ref _active);

    public void Granted() => Interlocked.Increment(ref _grants);

    public void Opened(long fen, bool afterVideo)
    {
        Interlocked.Increment(ref _opens);
        Interlocked.Add(ref _grantedFen, fen);
        if (afterVideo)
        {
            Interlocked.Increment(ref _videos);
        }
    }

    public void Ordered(long fen)
    {
        Interlocked.Increment(ref _orders);
        Interlocked.Add(ref _orderedFen, fen);
    }

    /// <summary>A form sent again: the first order's answer (absorbed) or another order (paid twice).</summary>
    public void Repeated(bool absorbed)
    {
        Interlocked.Increment(ref _repeats);
        Interlocked.Increment(ref absorbed ? ref _repeatsAbsorbed : ref _paidTwice);
    }

    public void RefusedCashOut() => Interlocked.Increment(ref _refused);
}
