using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using PacketTiles.Server.Documents;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Protocol;

namespace PacketTiles.Server.Endpoints;

/// <summary>
/// The served documents in the admin API: the served version of each, a document's versions and their texts,
/// a new version (PUT of the JSON text), and the restore of an earlier version as a new one; both checked as the
/// console checks them (400 with the reason). A document is named by the query argument <c>name</c>:
/// "gameconfig.json" or "redpacket/{version}.json".
/// </summary>
internal static class AdminDocumentEndpoints
{
    public static RouteGroupBuilder MapAdminDocuments(this RouteGroupBuilder admin)
    {
        admin.MapGet("/documents", List);
        admin.MapGet("/documents/versions", History);
        admin.MapGet("/documents/text", Text);
        admin.MapPut("/documents", Save);
        admin.MapPost("/documents/restore", Restore);
        return admin;
    }

    private static async Task<Ok<IReadOnlyList<DocumentVersion>>> List(DocumentStore documents, CancellationToken ct) =>
        TypedResults.Ok(await documents.ListAsync(ct));

    private static async Task<Results<Ok<IReadOnlyList<DocumentVersion>>, BadRequest<string>>> History(
        string name, DocumentStore documents, CancellationToken ct) =>
        DocumentStore.IsDocumentName(name) ? TypedResults.Ok(await documents.HistoryAsync(name, ct)) : BadName();

    private static async Task<Results<ContentHttpResult, NotFound, BadRequest<string>>> Text(
        string name, int version, DocumentStore documents, CancellationToken ct)
    {
        if (!DocumentStore.IsDocumentName(name))
        {
            return BadName();
        }
        return await documents.TextAsync(name, version, ct) is { } text ? TypedResults.Text(text, "application/json; charset=utf-8") : TypedResults.NotFound();
    }

    private static async Task<Results<Ok<DocumentVersion>, BadRequest<string>, Conflict, ProblemHttpResult>> Save(
        string name, HttpRequest request, DocumentStore documents, CancellationToken ct)
    {
        if (!DocumentStore.IsDocumentName(name))
        {
            return BadName();
        }
        var body = await BodyReader.ReadAsync(request, DocumentCheck.MaxBytes, ct);
        if (body is null)
        {
            return TypedResults.Problem("the document is too large", statusCode: StatusCodes.Status413PayloadTooLarge);
        }
        // another instance saved the same document at the same moment: nothing was stored, say so
        return await documents.SaveAsync(name, Encoding.UTF8.GetString(body), "admin", Actors.AdminApi, ct) switch
        {
            { Saved: { } saved } => TypedResults.Ok(saved),
            { Problem: { } problem } => TypedResults.BadRequest(problem),
            _ => TypedResults.Conflict(),
        };
    }

    private static async Task<Results<Ok<DocumentVersion>, NotFound, BadRequest<string>>> Restore(
        string name, int version, DocumentStore documents, CancellationToken ct)
    {
        if (!DocumentStore.IsDocumentName(name))
        {
            return BadName();
        }
        return await documents.RestoreAsync(name, version, Actors.AdminApi, ct) switch
        {
            { Saved: { } restored } => TypedResults.Ok(restored),
            { Problem: { } problem } => TypedResults.BadRequest(problem),
            _ => TypedResults.NotFound(),
        };
    }

    private static BadRequest<string> BadName() =>
        TypedResults.BadRequest("name is gameconfig.json or redpacket/{version}.json");
}
