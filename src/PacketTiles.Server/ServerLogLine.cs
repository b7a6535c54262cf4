namespace PacketTiles.Server;

/// <summary>One line of the in-process server's log, as its host receives it (<see cref="ServerHostOptions.LogTo"/>).</summary>
public sealed record ServerLogLine(LogLevel Level, string Category, string Message, Exception? Exception);
