/*
 * Translates Raylib's key codes into the runtime's own keys for InputReader. Queued presses go one
 * at a time through From, while Pairs and Repeating are walked every read to ask Raylib which keys
 * are down or repeating. From looks up a dictionary built once from Pairs, so a key added there
 * counts for both presses and holds, but repeats only if it is listed in Repeating too.
 */
using Raylib_cs;

namespace PacketTiles.Runtime.Raylib;

/// <summary>Which Raylib key stands for which runtime key.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Two Raylib keys may share a runtime key, as Enter and KpEnter do, but a Raylib key listed
    /// twice makes ToDictionary throw while the class initialises.
    /// </summary>
    public static readonly (KeyboardKey Raylib, Key Key)[] Pairs =
    [
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        .. CommandKeys(),
    ];

    /// <summary>Keys that repeat while held, for moving through and deleting text.</summary>
    public static readonly (KeyboardKey Raylib, Key Key)[] Repeating =
    [
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
    ];

    // on macOS the command key does what control does elsewhere (copy, paste, select all)
    private static (KeyboardKey, Key)[] CommandKeys() => OperatingSystem.IsMacOS()
        ? [(KeyboardKey.LeftSuper, Key.LeftControl), (KeyboardKey.RightSuper, Key.RightControl)]
        : [];

    /// <summary>
    /// Must stay below Pairs: static fields initialise in textual order, and Pairs would still be
    /// null above it.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Pairs.ToDictionary(pair => pair.Raylib, pair => pair.Key);

    /// <summary>
    /// An unlisted key gives Key.None, which InputReader drops.
    /// </summary>
    public static Key From(KeyboardKey key) => ByRaylib.GetValueOrDefault(key, Key.None);
}
