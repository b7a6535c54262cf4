namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>The server with one writer loop, so changes queued together surely share a batch.</summary>
public sealed class SingleWriterServer<TDb> : ServerFixture<TDb> where TDb : TestDatabase, new()
{
    protected override IDictionary<string, string?> Settings()
    {
        var settings = base.Settings();
        settings["Server:PostgresWriters"] = "1";
        return settings;
    }
}
