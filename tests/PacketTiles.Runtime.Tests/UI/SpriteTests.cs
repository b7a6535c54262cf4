/*
 * Checks sprite loading against a small PNG in a temporary resource folder. The constructor points
 * Resources at that folder and writes the image, and the tests load it by its path without the
 * extension while a UiScene supplies the backend.
 */
using System.Buffers.Binary;
using PacketTiles.Runtime.Tests.Logging;
using PacketTiles.Runtime.Tests.Storage;

namespace PacketTiles.Runtime.Tests.UI;

public sealed class SpriteTests : IDisposable
{
    readonly TempFolder _temp = new();
    /// <summary>
    /// Held so that Dispose can end the choice of the temporary root.
    /// </summary>
    readonly IDisposable _rootChoice;

    public SpriteTests()
    {
        _rootChoice = Resources.UseRoot(_temp.Path);
        Directory.CreateDirectory(_temp.File("images"));
        // a PNG header is all the headless backend reads: signature, then the IHDR width and height
        var png = new byte[33];
        "\x89PNG\r\n\x1a\n"u8.ToArray().CopyTo(png, 0);
        // In a PNG, 8 bytes of signature, 4 of chunk length and 4 of chunk type come before the
        // width, so it starts at 16 and the height at 20, both big-endian.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 64);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 32);
        File.WriteAllBytes(_temp.File("images/star.png"), png);
    }

    [Fact]
    public void A_sprite_is_loaded_once_per_backend_from_its_png_resource()
    {
        Sprite? first, again, other;
        using (var scene = new UiScene())
        {
            first = Sprite.Load("images/star");
            again = Sprite.Load("images/star");
        }
        // The first scene is already disposed of, so this load meets a new backend and must give
        // another sprite.
        using (new UiScene()) other = Sprite.Load("images/star");

        Assert.Equal((64, 32), (first!.width, first.height));
        Assert.Same(first, again);
        Assert.NotSame(first, other);
    }

    [Fact]
    public void A_missing_sprite_is_null_with_one_warning()
    {
        using var log = new LogRecorder();
        using var scene = new UiScene();

        var missing = Sprite.Load("images/no-such-star");
        // A repeated miss must stay silent, or Assert.Single below would find two entries.
        Sprite.Load("images/no-such-star");

        Assert.Null(missing);
        Assert.Equal(LogLevel.Warning, Assert.Single(log.About("images/no-such-star")).Level);
    }

    public void Dispose()
    {
        // The root choice ends first, while the folder it points to still exists.
        _rootChoice.Dispose();
        _temp.Dispose();
    }
}
