namespace PacketTiles.Runtime;

/// <summary>Marks an object as a panel of its screen, so tools can tell which panels a player sees.</summary>
public sealed class ScreenPanel : Component;
