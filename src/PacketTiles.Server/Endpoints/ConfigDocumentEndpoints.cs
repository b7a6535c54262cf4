using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Documents;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.Endpoints;

/// <summary>
/// The configuration documents: the game configuration group at /config/gameconfig?v={version}&amp;t={ms}
/// and the red-packet configuration at /mivo/redpacket/{version}.json.
/// </summary>
internal static class ConfigDocumentEndpoints
{
    public static IEndpointRouteBuilder MapConfigDocuments(this IEndpointRouteBuilder app)
    {
        app.MapGet("/config/gameconfig", GameConfig);
        app.MapGet("/mivo/redpacket/{**file}", RedPacketConfig);
        return app;
    }

    /// <summary>The address that <c>${base}</c> stands for: the configured public base, else this request's own.</summary>
    internal static string PublicBase(HttpRequest request, ServerOptions options) =>
        string.IsNullOrWhiteSpace(options.PublicBaseUrl)
            ? $"{request.Scheme}://{request.Host}{request.PathBase}"
            : options.PublicBaseUrl.TrimEnd('/');

    // the version and time arguments only defeat caches; there is one group document
    private static Results<ContentHttpResult, NotFound> GameConfig(HttpRequest request, DocumentStore documents, IOptions<ServerOptions> options) =>
        Serve(documents.Read(DocumentStore.GameConfig, PublicBase(request, options.Value)));

    private static Results<ContentHttpResult, NotFound> RedPacketConfig(
        string file, HttpRequest request, DocumentStore documents, IOptions<ServerOptions> options)
    {
        if (!file.EndsWith(".json", StringComparison.Ordinal) || !DocumentStore.IsSafeVersion(file[..^".json".Length]))
        {
            return TypedResults.NotFound();
        }
        return Serve(documents.Read(DocumentStore.RedPacketPath(file[..^".json".Length]), PublicBase(request, options.Value)));
    }

    internal static Results<ContentHttpResult, NotFound> Serve(string? text) =>
        text is null ? TypedResults.NotFound() : TypedResults.Text(text, "application/json; charset=utf-8");
}
