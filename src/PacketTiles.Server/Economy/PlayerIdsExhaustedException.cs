namespace PacketTiles.Server.Economy;

/// <summary>
/// The protocol carries a player id as a 32-bit number, and an id past it would wrap (0 reads as "not logged in"),
/// so no player is made beyond it: the change is rolled back and answered 503 until an operator acts.
/// </summary>
public sealed class PlayerIdsExhaustedException(long id)
    : Exception($"player id {id} is past the protocol's 32-bit range: no new player can be made")
{
}
