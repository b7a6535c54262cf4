using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.Documents;

/// <summary>
/// The served documents: files in the data folder, written with defaults on first start, read again
/// whenever a file's time or size changes (so an edit takes effect on the next request).
/// </summary>
internal sealed class DocumentStore
{
    public const string GameConfig = "gameconfig.json";
    public const string PackConfig = "toolkit/packconfig.json";
    public const string BasePlaceholder = "${base}";

    private readonly string _root;
    private readonly ConcurrentDictionary<string, Cached> _cache = new(StringComparer.Ordinal);

    public DocumentStore(IOptions<ServerOptions> server, IOptions<EconomyOptions> economy, ILogger<DocumentStore> log)
    {
        _root = server.Value.ResolveDataDir();
        WriteDefault(GameConfig, DefaultDocuments.GameConfigGroup(), log);
        WriteDefault(RedPacketPath("1.0.0"), DefaultDocuments.RedPacketConfig(economy.Value.CashOutYuan), log);
        WriteDefault(RedPacketPath("test/1.0.0"), DefaultDocuments.RedPacketConfig(economy.Value.CashOutYuan), log);
        WriteDefault(PackConfig, DefaultDocuments.PackConfig(), log);
    }

    /// <summary>The relative file of a red-packet configuration version such as "1.0.0" or "test/1.0.0".</summary>
    public static string RedPacketPath(string version) => $"redpacket/{version}.json";

    /// <summary>Whether a version names a file below the red-packet folder: plain segments, no "..".</summary>
    public static bool IsSafeVersion(string version) =>
        version.Length is > 0 and <= 100
        && version.Split('/').All(s => s.Length > 0 && s != "." && s != ".."
            && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'));

    /// <summary>The document text with <c>${base}</c> replaced, or null when there is no such file.</summary>
    public string? Read(string relativePath, string baseUrl)
    {
        var path = Path.Combine(_root, relativePath);
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return null;
        }
        var cached = _cache.GetValueOrDefault(relativePath);
        if (cached is null || cached.WrittenUtc != info.LastWriteTimeUtc || cached.Length != info.Length)
        {
            try
            {
                cached = new Cached(info.LastWriteTimeUtc, info.Length, File.ReadAllText(path));
            }
            catch (IOException)
            {
                return cached?.Text.Replace(BasePlaceholder, baseUrl, StringComparison.Ordinal);
            }
            _cache[relativePath] = cached;
        }
        return cached.Text.Replace(BasePlaceholder, baseUrl, StringComparison.Ordinal);
    }

    private void WriteDefault(string relativePath, string text, ILogger log)
    {
        var path = Path.Combine(_root, relativePath);
        if (File.Exists(path))
        {
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: false);
        log.LogInformation("default document written: {Path}", path);
    }

    private sealed record Cached(DateTime WrittenUtc, long Length, string Text);
}
