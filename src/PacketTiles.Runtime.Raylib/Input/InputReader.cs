using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// Reads Raylib's keyboard and text state, and the mouse, into one <see cref="InputFrame"/>. The mouse comes
/// event by event from XInput2 where it can (see <see cref="XInputPointer"/>), else as Raylib samples it once a frame.
/// </summary>
internal sealed class InputReader : IDisposable
{
    private readonly XInputPointer? _events;

    public InputReader()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        _events = XInputPointer.TryOpen(out var reason);
        if (_events == null) Log.Info($"The mouse is read once a frame ({reason}): a click shorter than a frame may be missed.");
    }

    public void Read(InputFrame input)
    {
        for (var raw = Rl.GetKeyPressed(); raw != 0; raw = Rl.GetKeyPressed())
        {
            var key = KeyMap.From((KeyboardKey)raw);
            if (key != Key.None) input.KeysPressed.Add(key);
        }
        foreach (var (raylib, key) in KeyMap.Repeating)
            if (Rl.IsKeyPressedRepeat(raylib)) input.KeysRepeated.Add(key);
        foreach (var (raylib, key) in KeyMap.Pairs)
            if (Rl.IsKeyDown(raylib)) input.KeysHeld.Add(key);

        Span<char> utf16 = stackalloc char[2];
        for (var codepoint = Rl.GetCharPressed(); codepoint != 0; codepoint = Rl.GetCharPressed())
            if (Rune.TryCreate(codepoint, out var rune)) input.Text.Append(utf16[..rune.EncodeToUtf16(utf16)]);

        if (_events != null) _events.Read(input.Pointer, WindowToLogical());
        else input.Pointer.Add(new PointerReading(Rl.GetMousePosition() * WindowToLogical(), Rl.IsMouseButtonDown(MouseButton.Left)));
    }

    public void Dispose() => _events?.Dispose();

    // the window system reports the cursor in its own units: logical points on macOS, framebuffer pixels elsewhere
    private static float WindowToLogical()
    {
        if (OperatingSystem.IsMacOS()) return 1f;
        var screenWidth = Rl.GetScreenWidth();
        var renderWidth = Rl.GetRenderWidth();
        return screenWidth > 0 && renderWidth != screenWidth ? (float)screenWidth / renderWidth : 1f;
    }
}
