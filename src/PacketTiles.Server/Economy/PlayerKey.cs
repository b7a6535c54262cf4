namespace PacketTiles.Server.Economy;

/// <summary>A player is one device of one game package, as the request headers name them.</summary>
internal readonly record struct PlayerKey(string Package, string Udid)
{
    /// <summary>Changes of one player run in order on one writer.</summary>
    public string Shard => Udid;
}
