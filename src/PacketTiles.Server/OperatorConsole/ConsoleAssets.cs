using System.Collections.Frozen;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// The console's stylesheet and Latin font (the game's Noto Sans), served from the assembly so that they work
/// wherever the server is hosted; Chinese text uses the machine's own font.
/// </summary>
internal static class ConsoleAssets
{
    private static readonly FrozenDictionary<string, (string Resource, string ContentType)> Files =
        new Dictionary<string, (string, string)>(StringComparer.Ordinal)
        {
            ["console.css"] = ("console/console.css", "text/css; charset=utf-8"),
            ["NotoSans-Regular.ttf"] = ("console/NotoSans-Regular.ttf", "font/ttf"),
            ["NotoSans-Bold.ttf"] = ("console/NotoSans-Bold.ttf", "font/ttf"),
        }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly Lazy<FrozenDictionary<string, byte[]>> Contents = new(() =>
        Files.ToFrozenDictionary(f => f.Key, f => Read(f.Value.Resource), StringComparer.Ordinal));

    public static void MapAssets(this RouteGroupBuilder open) =>
        open.MapGet("/assets/{file}", (string file, HttpResponse response) =>
        {
            if (!Files.TryGetValue(file, out var asset))
            {
                return Results.NotFound();
            }
            // the same for every operator and every page: unlike the pages, worth keeping
            response.Headers.CacheControl = "public, max-age=86400";
            response.Headers.Pragma = default;
            return TypedResults.Bytes(Contents.Value[file], asset.ContentType);
        });

    private static byte[] Read(string resource)
    {
        using var stream = typeof(ConsoleAssets).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"{resource} is not embedded");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
