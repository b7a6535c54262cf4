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
    private static Task<Results<ContentHttpResult, NotFound>> GameConfig(
        HttpRequest request, DocumentStore documents, IOptions<ServerOptions> options, CancellationToken ct) =>
        ServeAsync(DocumentStore.GameConfig, request, documents, options.Value, ct);

    private static async Task<Results<ContentHttpResult, NotFound>> RedPacketConfig(
        string file, HttpRequest request, DocumentStore documents, IOptions<ServerOptions> options, CancellationToken ct)
    {
        var name = "redpacket/" + file;
        return DocumentStore.IsDocumentName(name) ? await ServeAsync(name, request, documents, options.Value, ct) : TypedResults.NotFound();
    }

    /// <summary>A stored document as served: <c>${base}</c> replaced, private to caches; 404 when there is none.</summary>
    internal static async Task<Results<ContentHttpResult, NotFound>> ServeAsync(
        string name, HttpRequest request, DocumentStore documents, ServerOptions options, CancellationToken ct)
    {
        if (await documents.ReadAsync(name, PublicBase(request, options), ct) is not { } text)
        {
            return TypedResults.NotFound();
        }
        // the text names the address it was asked at: no shared cache may hand it to a client of another
        request.HttpContext.Response.Headers.CacheControl = "private, no-cache";
        return TypedResults.Text(text, "application/json; charset=utf-8");
    }
}
