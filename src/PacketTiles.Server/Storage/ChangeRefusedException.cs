namespace PacketTiles.Server.Storage;

/// <summary>The database refused the change by one of its rules (a CHECK constraint); nothing of it was kept. Answered 409.</summary>
public sealed class ChangeRefusedException(string message, Exception inner) : Exception(message, inner);
