namespace PacketTiles.Server.Storage;

/// <summary>The SQLite data folder is locked by a running server: its single writer must be the only one.</summary>
internal sealed class DataFolderInUseException(string dataDir, Exception inner)
    : InvalidOperationException($"the data folder {dataDir} is in use by another server", inner);
