namespace PacketTiles.Load;

/// <summary>What carries a step of a device to the server and tells its answer's status (0: no answer at all).</summary>
internal interface ISender
{
    /// <summary>Sends for connection <paramref name="connection"/> and waits for the whole answer.</summary>
    Task<int> SendAsync(Step step, long device, int connection, Random random);
}
