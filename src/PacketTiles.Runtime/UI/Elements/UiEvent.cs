namespace PacketTiles.Runtime;

/// <summary>
/// An ordered list of listeners. Invoke calls the listeners present when it starts, so a listener may
/// add or remove listeners (itself included) safely; one that throws is logged and the rest still run.
/// </summary>
public abstract class UiEventBase<TListener> where TListener : Delegate
{
    // copy on write: invoking walks an array that no listener change can touch, without allocating
    TListener[] _listeners = [];

    public int listenerCount => _listeners.Length;

    public void AddListener(TListener listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(TListener listener)
    {
        var index = Array.LastIndexOf(_listeners, listener);
        if (index < 0) return;
        _listeners = [.. _listeners[..index], .. _listeners[(index + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    protected void InvokeEach<TArg>(Action<TListener, TArg> call, TArg argument)
    {
        foreach (var listener in _listeners)
        {
            try
            {
                call(listener, argument);
            }
            catch (Exception e)
            {
                Log.Error("UI event listener failed: " + e);
            }
        }
    }
}

/// <summary>A UI event without arguments (a button's click).</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    static readonly Action<Action, byte> Call = static (listener, _) => listener();

    public void Invoke() => InvokeEach(Call, (byte)0);
}

/// <summary>A UI event with one argument (an input field's text).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    static readonly Action<Action<T>, T> Call = static (listener, value) => listener(value);

    public void Invoke(T value) => InvokeEach(Call, value);
}
