namespace PacketTiles.Game.Platform;

/// <summary>The Android activity that plug-ins are handed; the desktop has one, the game window.</summary>
public static class Activity
{
    public const string Current = "GameActivity";
}
