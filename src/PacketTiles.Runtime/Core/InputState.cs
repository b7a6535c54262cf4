using System.Numerics;

namespace PacketTiles.Runtime;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen, in screen pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>This frame's keys and touches; the mouse acts as one finger.</summary>
public sealed class InputState
{
    readonly InputFrame _frame = new();
    bool _wasDown;
    Vector2 _lastPosition;
    bool _keysConsumed;
    Key _keptKey;

    public InputFrame Frame => _frame;
    public int touchCount { get; private set; }
    public Touch touch { get; private set; }

    /// <summary>The pointer in screen pixels, origin bottom left.</summary>
    public Vector2 pointerPosition { get; private set; }

    public bool GetKeyDown(Key key) => Reaches(key) && _frame.KeysPressed.Contains(key);
    public bool GetKeyRepeated(Key key) => Reaches(key) && (_frame.KeysPressed.Contains(key) || _frame.KeysRepeated.Contains(key));
    public bool GetKey(Key key) => Reaches(key) && _frame.KeysHeld.Contains(key);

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

    bool Reaches(Key key) => !_keysConsumed || key == _keptKey;

    internal void Read(IBackend backend)
    {
        _frame.Clear();
        _keysConsumed = false;
        backend.PollInput(_frame);
        var p = _frame.PointerPosition;
        var position = new Vector2(p.X, backend.ScreenSize.Y - p.Y);
        pointerPosition = position;
        var down = _frame.PointerDown;
        TouchPhase? phase = (down, _wasDown) switch
        {
            (true, false) => TouchPhase.Began,
            (true, true) => position == _lastPosition ? TouchPhase.Stationary : TouchPhase.Moved,
            (false, true) => TouchPhase.Ended,
            _ => null,
        };
        touchCount = phase == null ? 0 : 1;
        if (phase is { } ph)
            touch = new Touch(0, position, ph == TouchPhase.Began ? Vector2.Zero : position - _lastPosition, ph);
        _wasDown = down;
        _lastPosition = position;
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

    public static Touch GetTouch(int index) =>
        index == 0 && State.touchCount == 1 ? State.touch : throw new ArgumentOutOfRangeException(nameof(index));
}
