namespace PacketTiles.Game.Foundation;

/// <summary>A component holding work handed to the main loop that the next frames will do; a script's settle waits for it.</summary>
public interface IPendingWork
{
    bool HasPendingWork { get; }
}
