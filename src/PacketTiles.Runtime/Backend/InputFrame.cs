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

    /// <summary>Pointer position in top-left logical pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary mouse button (or the one finger) is down.</summary>
    public bool PointerDown { get; set; }

    public void Clear()
    {
        KeysPressed.Clear();
        KeysRepeated.Clear();
        KeysHeld.Clear();
        Text.Clear();
    }
}
