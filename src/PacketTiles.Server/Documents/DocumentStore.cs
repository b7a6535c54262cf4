using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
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
/// the highest version is served and an older one can be restored as a new version. On SQLite the files in
/// the data folder are the documents too: written with defaults on first start, an edited file becomes a new
/// version at the next request for it, and a version saved through the admin API is written back to its file.
/// </summary>
internal sealed class DocumentStore
{
    public const string GameConfig = "gameconfig.json";
    public const string PackConfig = "toolkit/packconfig.json";
    public const string BasePlaceholder = "${base}";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private const string VersionColumns = "name AS Name, version AS Version, source AS Source, created_ms AS CreatedMs, LENGTH(body) AS Length";

    private readonly IStore _store;
    private readonly string? _folder;
    private readonly int _cashOutYuan;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<string, (DateTime Written, long Length)> _seenFiles = new(StringComparer.Ordinal);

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

    /// <summary>The defaults, where a document has no version yet (and, on SQLite, no file).</summary>
    public async Task InitializeAsync()
    {
        var defaults = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [GameConfig] = DefaultDocuments.GameConfigGroup(),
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
            else
            {
                await AddVersionAsync(name, text, "default", onlyIfNew: true, basedOn: null, actor: null, CancellationToken.None);
            }
        }
        foreach (var name in new[] { RedPacketName("1.0.0"), RedPacketName("test/1.0.0") })
            await FollowCashOutSettingAsync(name);
    }

    // the game offers a cash-out at the red-packet document's amount and the server pays only its own setting:
    // a changed setting becomes a new version of the document, its other fields kept
    private async Task FollowCashOutSettingAsync(string name)
    {
        var versions = await HistoryAsync(name, CancellationToken.None);
        if (versions.Count == 0 || await TextAsync(name, versions[0].version, CancellationToken.None) is not { } text) return;
        JsonObject document;
        try
        {
            document = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (JsonException e)
        {
            _log.LogWarning("The served document {Name} is not a JSON object ({Reason}); its cash-out amount is left as it is", name, e.Message);
            return;
        }
        if (document["getCashLimit"] is JsonValue limit && limit.TryGetValue<int>(out var served) && served == _cashOutYuan) return;
        document["getCashLimit"] = _cashOutYuan;
        await SaveAsync(name, document.ToJsonString(Indented), "cash-out setting", actor: null, CancellationToken.None);
        _log.LogInformation("The served document {Name} now offers the cash-out setting of {Yuan} yuan", name, _cashOutYuan);
    }

    /// <summary>The served text with <c>${base}</c> replaced, or null when there is no such document.</summary>
    public async Task<string?> ReadAsync(string name, string baseUrl, CancellationToken ct)
    {
        await ImportFileAsync(name, ct);
        await using var connection = await _store.OpenReadAsync(ct);
        var body = await connection.QueryFirstOrDefaultAsync<string>(new CommandDefinition(
            "SELECT body FROM documents WHERE name = @name ORDER BY version DESC LIMIT 1", new { name }, cancellationToken: ct));
        return body?.Replace(BasePlaceholder, baseUrl, StringComparison.Ordinal);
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
    /// Stores a text as the next version and serves it from now on. With <paramref name="basedOn"/>, only when that
    /// is still the served version; null when it is not (another save came first). A change with an <paramref name="actor"/> is audited.
    /// </summary>
    public async Task<DocumentVersion?> SaveAsync(string name, string text, string source, string? actor, CancellationToken ct, int? basedOn = null)
    {
        var saved = await AddVersionAsync(name, text, source, onlyIfNew: false, basedOn, actor, ct);
        if (saved is not null && _folder is not null)
        {
            // the file now holds the served version: not a change to take in again
            var info = WriteFile(name, text);
            _seenFiles[name] = (info.LastWriteTimeUtc, info.Length);
        }
        return saved;
    }

    /// <summary>Serves an earlier version again, as a new version with its text; null when there is no such version.</summary>
    public async Task<DocumentVersion?> RestoreAsync(string name, int version, string actor, CancellationToken ct) =>
        await TextAsync(name, version, ct) is { } text ? await SaveAsync(name, text, $"restore of {version}", actor, ct) : null;

    private async Task<IReadOnlyList<DocumentVersion>> VersionsAsync(string sql, object? args, CancellationToken ct)
    {
        await using var connection = await _store.OpenReadAsync(ct);
        var rows = await connection.QueryAsync<VersionRow>(new CommandDefinition(sql, args, cancellationToken: ct));
        return rows.Select(r => r.Show()).ToList();
    }

    /// <summary>
    /// A new version after the highest; with <paramref name="onlyIfNew"/> only when the text differs from the
    /// served one, with <paramref name="basedOn"/> only when that is the served version. Null when nothing was added
    /// (the same text, another served version, or another instance took that version number). A change with an actor is audited.
    /// </summary>
    private Task<DocumentVersion?> AddVersionAsync(string name, string text, string source, bool onlyIfNew, int? basedOn, string? actor,
        CancellationToken ct) =>
        _store.WriteAsync("document:" + name, async uow =>
        {
            var served = await uow.QueryFirstOrDefaultAsync<ServedRow>(
                "SELECT version AS Version, body AS Body FROM documents WHERE name = @name ORDER BY version DESC LIMIT 1", new { name });
            if ((onlyIfNew && served?.Body == text) || (basedOn is not null && served?.Version != basedOn))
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

    /// <summary>SQLite: a file that changed since it was last seen becomes a new version when its text is new.</summary>
    private async Task ImportFileAsync(string name, CancellationToken ct = default)
    {
        if (_folder is null)
        {
            return;
        }
        var info = new FileInfo(Path.Combine(_folder, name));
        if (!info.Exists || _seenFiles.TryGetValue(name, out var seen) && seen == (info.LastWriteTimeUtc, info.Length))
        {
            return;
        }
        string text;
        try
        {
            text = await File.ReadAllTextAsync(info.FullName, ct);
        }
        catch (IOException)
        {
            // being written: the next request sees it whole
            return;
        }
        if (await AddVersionAsync(name, text, "file", onlyIfNew: true, basedOn: null, actor: null, ct) is { } added)
        {
            _log.LogInformation("document {Name} version {Version} taken from its file", name, added.version);
        }
        _seenFiles[name] = (info.LastWriteTimeUtc, info.Length);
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
