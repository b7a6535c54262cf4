using System.Numerics;

namespace PacketTiles.Runtime;

public enum Key
{
    None, Left, Right, Up, Down, Escape, Enter, Backspace, Delete, Tab, Home, End, Space,
    A, C, V, X, LeftControl, RightControl, LeftShift, RightShift,
}

/// <summary>One frame of raw platform input, filled by the backend.</summary>
public sealed class InputFrame
{
    /// <summary>Keys that went down this frame (first press only).</summary>
    public List<Key> KeysPressed { get; } = new();

    /// <summary>Keys held long enough to repeat this frame (for text editing only).</summary>
    public List<Key> KeysRepeated { get; } = new();

    /// <summary>Keys held down now.</summary>
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Characters typed this frame.</summary>
    public System.Text.StringBuilder Text { get; } = new();

    /// <summary>
    /// The pointer (the primary mouse button, or the one finger) as read this frame, in the order it happened:
    /// a backend that only samples adds one reading, one that gets the platform's events adds one per event.
    /// </summary>
    public List<PointerReading> Pointer { get; } = new();

    /// <summary>Replaces this frame's readings with one: a script moves the finger itself.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        Pointer.Clear();
        Pointer.Add(new PointerReading(position, down));
    }

    public void Clear()
    {
        KeysPressed.Clear();
        KeysRepeated.Clear();
        KeysHeld.Clear();
        Text.Clear();
        Pointer.Clear();
    }
}

/// <summary>Where the pointer was, in top-left logical pixels, and whether its button was down.</summary>
public readonly record struct PointerReading(Vector2 Position, bool Down);
