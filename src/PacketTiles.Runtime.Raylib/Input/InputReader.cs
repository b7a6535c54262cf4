using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>Reads Raylib's keyboard, text and mouse state into one <see cref="InputFrame"/>.</summary>
internal static class InputReader
{
    public static void Read(InputFrame input)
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

        input.PointerPosition = PointerPosition();
        input.PointerDown = Rl.IsMouseButtonDown(MouseButton.Left);
    }

    // Raylib reports the cursor in window-system units: logical points on macOS, framebuffer pixels elsewhere
    private static Vector2 PointerPosition()
    {
        var position = Rl.GetMousePosition();
        if (OperatingSystem.IsMacOS()) return position;
        var screenWidth = Rl.GetScreenWidth();
        var renderWidth = Rl.GetRenderWidth();
        return screenWidth > 0 && renderWidth != screenWidth ? position * ((float)screenWidth / renderWidth) : position;
    }
}
