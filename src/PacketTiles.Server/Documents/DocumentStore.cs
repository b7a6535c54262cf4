using System.Collections.Concurrent;
using System.Text;
using Dapper;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Options;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Documents;

/// <summary>One stored version of a served document.</summary>
public sealed record DocumentVersion(string name, int version, string source, long createTime, int length);

/// <summary>
/// The served documents, kept in the database with every version, so all instances serve the same text;
/// the highest version is served and an older one can be restored as a new version. Every new version passes
/// <see cref="DocumentCheck"/> first. On SQLite the files in the data folder are the documents too: written with
/// defaults on first start, an edited file becomes a new version at the next request for it (a refused one is
/// logged once and the served version stays), and a version saved through the admin API is written back to its file.
/// </summary>
internal sealed class DocumentStore
{
    public const string GameConfig = "gameconfig.json";
    public const string PackConfig = "toolkit/packconfig.json";
    public const string BasePlaceholder = "${base}";

    private const string VersionColumns = "name AS Name, version AS Version, source AS Source, created_ms AS CreatedMs, LENGTH(body) AS Length";

    private readonly IStore _store;
    private readonly string? _folder;
    private readonly int _cashOutYuan;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<string, (DateTime Written, long Length)> _seenFiles = new(StringComparer.Ordinal);
    // one file taken in at a time, so a changed file is read and judged once however many requests find it
    private readonly SemaphoreSlim _fileImport = new(1, 1);

    public DocumentStore(IStore store, IOptions<ServerOptions> server, IOptions<EconomyOptions> economy, ILogger<DocumentStore> log)
    {
        _store = store;
        _folder = server.Value.UsesPostgres ? null : server.Value.ResolveDataDir();
        _cashOutYuan = economy.Value.CashOutYuan;
        _log = log;
    }

    /// <summary>The name of a red-packet configuration version such as "1.0.0" or "test/1.0.0".</summary>
    public static string RedPacketName(string version) => $"redpacket/{version}.json";

    /// <summary>Whether a version names a document below the red-packet folder: plain segments, no "..".</summary>
    public static bool IsSafeVersion(string version) =>
        version.Length is > 0 and <= 100
        && version.Split('/').All(s => s.Length > 0 && s != "." && s != ".."
            && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'));

    /// <summary>Whether a name is one of a served document: the game configuration, the toolkit's pack configuration or a red-packet configuration.</summary>
    public static bool IsDocumentName(string name) =>
        name is GameConfig or PackConfig
        || (name.StartsWith("redpacket/", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal)
            && IsSafeVersion(name["redpacket/".Length..^".json".Length]));

    /// <summary>
    /// The defaults, where a document has no version yet (on SQLite, where it has no file, or its file is refused);
    /// then every served configuration offers the cash-out setting.
    /// </summary>
    public async Task InitializeAsync()
    {
        var defaults = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [GameConfig] = DefaultDocuments.GameConfigGroup(_cashOutYuan),
            [RedPacketName("1.0.0")] = DefaultDocuments.RedPacketConfig(_cashOutYuan),
            [RedPacketName("test/1.0.0")] = DefaultDocuments.RedPacketConfig(_cashOutYuan),
            [PackConfig] = DefaultDocuments.PackConfig(),
        };
        foreach (var (name, text) in defaults)
        {
            if (_folder is not null)
            {
                WriteDefaultFile(name, text);
                await ImportFileAsync(name);
            }
            await AddVersionAsync(name, text, "default", onlyIfNew: false, basedOn: 0, actor: null, CancellationToken.None);
        }
        foreach (var served in await ListAsync(CancellationToken.None))
        {
            if (served.name != PackConfig)
            {
                await FollowCashOutSettingAsync(served.name, served.version);
            }
        }
    }

    // a changed setting becomes a new version of the document, its other fields kept
    private async Task FollowCashOutSettingAsync(string name, int version)
    {
        if (await TextAsync(name, version, CancellationToken.None) is not { } text)
        {
            return;
        }
        if (CashOutAmount.Follow(name, text, _cashOutYuan) is { } followed
            && (await SaveAsync(name, followed, "cash-out setting", actor: null, CancellationToken.None, basedOn: version)).Saved is not null)
        {
            _log.LogInformation("The served document {Name} now offers the cash-out setting of {Yuan} yuan", name, _cashOutYuan);
            return;
        }
        if (DocumentCheck.Problem(name, text, _cashOutYuan) is { } problem)
        {
            _log.LogWarning("The served document {Name} does not pass the checks ({Problem}); correct it in the console or the admin API", name, problem);
        }
    }

    /// <summary>The served text with <c>${base}</c> replaced, or null when there is no such document.</summary>
    public async Task<string?> ReadAsync(string name, string baseUrl, CancellationToken ct)
    {
        await ImportFileAsync(name, ct);
        return (await ServedTextAsync(name, ct))?.Replace(BasePlaceholder, baseUrl, StringComparison.Ordinal);
    }

    private async Task<string?> ServedTextAsync(string name, CancellationToken ct)
    {
        await using var connection = await _store.OpenReadAsync(ct);
        return await connection.QueryFirstOrDefaultAsync<string>(new CommandDefinition(
            "SELECT body FROM documents WHERE name = @name ORDER BY version DESC LIMIT 1", new { name }, cancellationToken: ct));
    }

    /// <summary>The served version of every document.</summary>
    public Task<IReadOnlyList<DocumentVersion>> ListAsync(CancellationToken ct) => VersionsAsync(
        $"SELECT {VersionColumns} FROM documents d WHERE version = (SELECT MAX(version) FROM documents WHERE name = d.name) ORDER BY name",
        null, ct);

    /// <summary>Every version of one document, the newest first.</summary>
    public Task<IReadOnlyList<DocumentVersion>> HistoryAsync(string name, CancellationToken ct) => VersionsAsync(
        $"SELECT {VersionColumns} FROM documents WHERE name = @name ORDER BY version DESC", new { name }, ct);

    /// <summary>The text of one version as stored (with <c>${base}</c>), or null.</summary>
    public async Task<string?> TextAsync(string name, int version, CancellationToken ct)
    {
        await using var connection = await _store.OpenReadAsync(ct);
        return await connection.QueryFirstOrDefaultAsync<string>(new CommandDefinition(
            "SELECT body FROM documents WHERE name = @name AND version = @version", new { name, version }, cancellationToken: ct));
    }

    /// <summary>
    /// Stores a text that passes the checks as the next version and serves it from now on. With <paramref name="basedOn"/>,
    /// only when that is still the served version (another save may have come first). A change with an
    /// <paramref name="actor"/> is audited.
    /// </summary>
    public async Task<DocumentChange> SaveAsync(string name, string text, string source, string? actor, CancellationToken ct, int? basedOn = null)
    {
        if (DocumentCheck.Problem(name, text, _cashOutYuan) is { } problem)
        {
            return DocumentChange.Refused(problem);
        }
        var saved = await AddVersionAsync(name, text, source, onlyIfNew: false, basedOn, actor, ct);
        if (saved is not null && _folder is not null)
        {
            // the file now holds the served version: not a change to take in again
            var info = WriteFile(name, text);
            _seenFiles[name] = (info.LastWriteTimeUtc, info.Length);
        }
        return new DocumentChange(saved, null);
    }

    /// <summary>Serves an earlier version again, as a new version with its text, when it passes today's checks.</summary>
    public async Task<DocumentChange> RestoreAsync(string name, int version, string actor, CancellationToken ct) =>
        await TextAsync(name, version, ct) is { } text ? await SaveAsync(name, text, $"restore of {version}", actor, ct) : default;

    private async Task<IReadOnlyList<DocumentVersion>> VersionsAsync(string sql, object? args, CancellationToken ct)
    {
        await using var connection = await _store.OpenReadAsync(ct);
        var rows = await connection.QueryAsync<VersionRow>(new CommandDefinition(sql, args, cancellationToken: ct));
        return rows.Select(r => r.Show()).ToList();
    }

    /// <summary>
    /// A new version after the highest; with <paramref name="onlyIfNew"/> only when the text differs from the
    /// served one, with <paramref name="basedOn"/> only when that is the served version (0: none is). Null when nothing was added
    /// (the same text, another served version, or another instance took that version number). A change with an actor is audited.
    /// </summary>
    private Task<DocumentVersion?> AddVersionAsync(string name, string text, string source, bool onlyIfNew, int? basedOn, string? actor,
        CancellationToken ct) =>
        _store.WriteAsync("document:" + name, async uow =>
        {
            var served = await uow.QueryFirstOrDefaultAsync<ServedRow>(
                "SELECT version AS Version, body AS Body FROM documents WHERE name = @name ORDER BY version DESC LIMIT 1", new { name });
            if ((onlyIfNew && served?.Body == text) || (basedOn is not null && (served?.Version ?? 0) != basedOn))
            {
                return null;
            }
            var added = (await uow.QueryFirstOrDefaultAsync<VersionRow>(
                "INSERT INTO documents (name, version, body, source, created_ms)"
                + " SELECT @name, COALESCE(MAX(version), 0) + 1, @text, @source, @now FROM documents WHERE name = @name"
                + $" ON CONFLICT (name, version) DO NOTHING RETURNING {VersionColumns}",
                new { name, text, source, now = uow.NowMs }))?.Show();
            if (added is not null && actor is not null)
            {
                await Audit.WriteAsync(uow, actor, $"{source}: version {added.version}", name);
            }
            return added;
        }, ct);

    /// <summary>
    /// SQLite: a file that changed since it was last seen becomes a new version when its text is new and passes the
    /// checks; one refused is logged and remembered as seen, and the served version stays.
    /// </summary>
    private async Task ImportFileAsync(string name, CancellationToken ct = default)
    {
        if (_folder is null || !Changed(name, out _))
        {
            return;
        }
        await _fileImport.WaitAsync(ct);
        try
        {
            if (!Changed(name, out var info))
            {
                return;
            }
            string? problem;
            // measured before reading: a file far too large is never read
            if (info.Length > DocumentCheck.MaxBytes)
            {
                problem = $"the file holds {info.Length} bytes, more than the {DocumentCheck.MaxBytes} a document may";
            }
            else
            {
                try
                {
                    problem = await TakeInAsync(name, await ReadFileAsync(info.FullName, ct), ct);
                }
                catch (IOException)
                {
                    // being written: the next request sees it whole
                    return;
                }
                catch (UnauthorizedAccessException e)
                {
                    problem = "the file cannot be read: " + e.Message;
                }
            }
            if (problem is not null)
            {
                _log.LogWarning("The file {Path} is not served: {Problem}. The served version stays until the file is corrected", info.FullName, problem);
            }
            _seenFiles[name] = (info.LastWriteTimeUtc, info.Length);
        }
        finally
        {
            _fileImport.Release();
        }
    }

    private bool Changed(string name, out FileInfo info)
    {
        info = new FileInfo(Path.Combine(_folder!, name));
        return info.Exists && !(_seenFiles.TryGetValue(name, out var seen) && seen == (info.LastWriteTimeUtc, info.Length));
    }

    // a file's text becomes a new version when it is new and passes the checks; the reason when it does not pass
    private async Task<string?> TakeInAsync(string name, string text, CancellationToken ct)
    {
        // the served text again (a file written by an earlier start) is nothing new to judge
        if (text == await ServedTextAsync(name, ct))
        {
            return null;
        }
        if (DocumentCheck.Problem(name, text, _cashOutYuan) is { } problem)
        {
            return problem;
        }
        if (await AddVersionAsync(name, text, "file", onlyIfNew: true, basedOn: null, actor: null, ct) is { } added)
        {
            _log.LogInformation("document {Name} version {Version} taken from its file", name, added.version);
        }
        return null;
    }

    // at most one byte past the limit is read, whatever the file grew to since it was measured
    private static async Task<string> ReadFileAsync(string path, CancellationToken ct)
    {
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[Math.Min(file.Length, DocumentCheck.MaxBytes + 1L)];
        var read = await file.ReadAtLeastAsync(bytes, bytes.Length, throwOnEndOfStream: false, ct);
        var start = bytes.AsSpan(0, read).StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, read - start);
    }

    private void WriteDefaultFile(string name, string text)
    {
        var path = Path.Combine(_folder!, name);
        if (File.Exists(path))
        {
            return;
        }
        WriteFile(name, text);
        _log.LogInformation("default document written: {Path}", path);
    }

    private FileInfo WriteFile(string name, string text)
    {
        var path = Path.Combine(_folder!, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
        return new FileInfo(path);
    }

    private sealed class ServedRow
    {
        public long Version { get; set; }
        public string Body { get; set; } = "";
    }

    private sealed class VersionRow
    {
        public string Name { get; set; } = "";
        public long Version { get; set; }
        public string Source { get; set; } = "";
        public long CreatedMs { get; set; }
        public long Length { get; set; }

        public DocumentVersion Show() => new(Name, (int)Version, Source, CreatedMs, (int)Length);
    }
}
