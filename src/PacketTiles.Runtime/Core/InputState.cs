using System.Numerics;

namespace PacketTiles.Runtime;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen, in screen pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>
/// This frame's keys and touches; the mouse acts as one finger. A component reads them through the one capture
/// rule: while a panel that captures input is shown above it, it sees no key and no touch.
/// </summary>
public sealed class InputState
{
    // readings beyond this many wait for no frame: a flood is dropped oldest first, and as every reading is a
    // whole state (where, and down or not) what is left still makes sense
    const int MaxPendingReadings = 256;

    readonly InputFrame _frame = new();
    readonly Queue<PointerReading> _pending = new();
    readonly UiSystem _ui;
    bool _wasDown;
    Vector2 _lastPosition;
    Vector2 _lastPoint;
    bool _keysConsumed;
    Key _keptKey;
    int _touchCount;
    Touch _touch;
    // the object whose callback runs now; null outside them (the runtime itself, the host), which reads everything
    GameObject? _reader;

    internal InputState(UiSystem ui) => _ui = ui;

    /// <summary>The platform's input as read, for the backend to fill and the focused element to take its typing from.</summary>
    public InputFrame Frame => _frame;
    public int touchCount => Withheld ? 0 : _touchCount;

    public Touch GetTouch(int index) =>
        index == 0 && touchCount == 1 ? _touch : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The pointer in screen pixels, origin bottom left.</summary>
    public Vector2 pointerPosition { get; private set; }

    /// <summary>The pointer of this frame as the backend gave it, top-left logical pixels.</summary>
    internal Vector2 PointerScreenPoint => _lastPoint;

    public bool GetKeyDown(Key key) => Reaches(key) && _frame.KeysPressed.Contains(key);
    public bool GetKeyRepeated(Key key) => Reaches(key) && (_frame.KeysPressed.Contains(key) || _frame.KeysRepeated.Contains(key));
    public bool GetKey(Key key) => Reaches(key) && _frame.KeysHeld.Contains(key);

    /// <summary>Held, or pressed this very frame: a modifier pressed together with its key counts as held.</summary>
    internal bool IsHeld(Key key) => GetKey(key) || GetKeyDown(key);

    /// <summary>Hides this frame's keys from everyone who asks later, but <paramref name="kept"/>: a focused text field has used them.</summary>
    public void ConsumeKeys(Key kept = Key.None)
    {
        _keysConsumed = true;
        _keptKey = kept;
    }

    /// <summary>Hides one key from everyone who asks later this frame.</summary>
    public void ConsumeKey(Key key)
    {
        _frame.KeysPressed.Remove(key);
        _frame.KeysRepeated.Remove(key);
        _frame.KeysHeld.Remove(key);
    }

    bool Reaches(Key key) => (!_keysConsumed || key == _keptKey) && !Withheld;

    bool Withheld => _reader != null && _ui.IsCapturedAbove(_reader);

    /// <summary>Reads as <paramref name="reader"/> until the scope ends: what a capturing panel above it hides, it does not see.</summary>
    internal ReaderScope ReadAs(GameObject reader)
    {
        var previous = _reader;
        _reader = reader;
        return new ReaderScope(this, previous);
    }

    internal readonly struct ReaderScope(InputState input, GameObject? previous) : IDisposable
    {
        public void Dispose() => input._reader = previous;
    }

    internal void Read(IBackend backend)
    {
        _frame.Clear();
        _keysConsumed = false;
        backend.PollInput(_frame);
        foreach (var reading in _frame.Pointer) _pending.Enqueue(reading);
        while (_pending.Count > MaxPendingReadings) _pending.Dequeue();

        var (point, down) = NextPointer();
        var position = new Vector2(point.X, backend.ScreenSize.Y - point.Y);
        pointerPosition = position;
        TouchPhase? phase = (down, _wasDown) switch
        {
            (true, false) => TouchPhase.Began,
            (true, true) => position == _lastPosition ? TouchPhase.Stationary : TouchPhase.Moved,
            (false, true) => TouchPhase.Ended,
            _ => null,
        };
        _touchCount = phase == null ? 0 : 1;
        if (phase is { } ph)
            _touch = new Touch(0, position, ph == TouchPhase.Began ? Vector2.Zero : position - _lastPosition, ph);
        _wasDown = down;
        _lastPosition = position;
        _lastPoint = point;
    }

    // Moves merge into the last position, but a press and its release never share a frame: an edge waits for the
    // frame after the one before it, so a tap shorter than a frame is still a press then a release where they
    // happened, and a flick shorter than a frame is a press, a move and a release.
    PointerReading NextPointer()
    {
        var point = _lastPoint;
        while (_pending.TryPeek(out var next))
        {
            if (next.Down == _wasDown)
            {
                point = next.Position;
                _pending.Dequeue();
                continue;
            }
            // a release away from where the finger was seen: the move shows first, the release in the next frame
            if (_wasDown && next.Position != _lastPoint) return new PointerReading(next.Position, true);
            _pending.Dequeue();
            return next;
        }
        return new PointerReading(point, _wasDown);
    }
}

/// <summary>The running world's input, read once per frame by the world and asked by game code.</summary>
public static class Input
{
    static InputState State => World.Current.Input;

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKey(Key key) => State.GetKey(key);
    public static int touchCount => State.touchCount;
    public static Vector2 mousePosition => State.pointerPosition;

    public static Touch GetTouch(int index) => State.GetTouch(index);
}
