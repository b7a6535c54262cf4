namespace PacketTiles.Game.Foundation;

/// <summary>
/// Which run services their phase has reached: the registry makes only those, once each, so the order in which
/// the hosting makes them holds. Reading one before its phase is an error that names it.
/// </summary>
public sealed class RunServiceGate
{
    readonly Lock _gate = new();
    readonly HashSet<Type> _allowed = [];
    // the thread making each: its own creation callbacks read their type's accessor, which must not ask the registry again
    readonly Dictionary<Type, int> _making = [];

    public void Allow(Type service)
    {
        lock (_gate) _allowed.Add(service);
    }

    /// <summary>Whether the calling thread is making <paramref name="service"/> right now.</summary>
    public bool IsMakingHere(Type service)
    {
        lock (_gate) return _making.TryGetValue(service, out var thread) && thread == Environment.CurrentManagedThreadId;
    }

    /// <summary>Makes <paramref name="service"/> with <paramref name="make"/>; any thread may ask, and gets the error when its phase has not come.</summary>
    /// <exception cref="InvalidOperationException">The service's phase has not come yet; <paramref name="phase"/> says which it is.</exception>
    public object Make(Type service, string phase, Func<object> make)
    {
        lock (_gate)
        {
            if (!_allowed.Contains(service))
                throw new InvalidOperationException($"{service.Name} was read before GameServices made it ({phase})");
            _making[service] = Environment.CurrentManagedThreadId;
        }
        try
        {
            return make();
        }
        finally
        {
            lock (_gate) _making.Remove(service);
        }
    }
}
