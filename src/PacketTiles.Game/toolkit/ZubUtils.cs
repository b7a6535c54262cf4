namespace PacketTiles.Game.Toolkit;

/// <summary>The toolkit's shared constants.</summary>
public static class ZubUtils
{
    public const string KeySfx = "KEY_SFX";
    public const string KeyMusic = "KEY_MUSIC";
}
