namespace PacketTiles.Protocol.Economy;

/// <summary>
/// <c>GET /admin/clock</c> and the answer of <c>POST /admin/clock</c>: whether the server's economy runs on a
/// simulated clock, and its reading in Unix milliseconds.
/// </summary>
public sealed record EconomyClockReading(bool simulated, long nowMs);

/// <summary>The body of <c>POST /admin/clock</c>: the simulated clock's new reading, never earlier than its present one.</summary>
public sealed record EconomyClockAdvance(long nowMs);
