using System.Globalization;

namespace PacketTiles.Load;

/// <summary>
/// What a run saw, as CSV lines a database can load: <c>changes.csv</c> every change the servers acknowledged
/// (<c>kind,player,ref,value</c>: an open's balance in fen, a level passed, an order, an order approved or paid),
/// <c>writes.csv</c> every change asked for with its times in Unix milliseconds and its status (0: no answer).
/// </summary>
internal sealed class Journal : IDisposable
{
    private readonly StreamWriter _changes;
    private readonly StreamWriter _writes;
    private readonly Lock _lock = new();

    public Journal(string folder)
    {
        Directory.CreateDirectory(folder);
        _changes = new StreamWriter(Path.Combine(folder, "changes.csv"));
        _writes = new StreamWriter(Path.Combine(folder, "writes.csv"));
    }

    public static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public void Acknowledged(string kind, long player, string reference, long value) =>
        Line(_changes, string.Create(CultureInfo.InvariantCulture, $"{kind},{player},{reference},{value}"));

    public void Asked(string route, long startMs, int status) =>
        Line(_writes, string.Create(CultureInfo.InvariantCulture, $"{startMs},{Now},{route},{status}"));

    private void Line(StreamWriter writer, string line)
    {
        lock (_lock)
        {
            writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _changes.Dispose();
            _writes.Dispose();
        }
    }
}
