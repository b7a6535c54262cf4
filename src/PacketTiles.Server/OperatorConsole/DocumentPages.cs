/*
 * Serves the console's document list and editor, and takes the posts that save a text or restore
 * an older version. Both posts leave the work to DocumentStore and branch on its result: a Saved
 * value redirects to the editor, so reloading that page does not post again, while a refusal is
 * answered directly with an explanation. Edit and the refused posts meet in EditorAsync, which
 * reads the history afresh and puts the served version into the form as BasedOn. The next save
 * sends that number back, which is how a change made in between is noticed.
 */
using Microsoft.AspNetCore.Mvc;
using PacketTiles.Server.OperatorConsole.Pages;
using PacketTiles.Server.Documents;
using static PacketTiles.Server.OperatorConsole.ConsoleEndpoints;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// The served documents: shown and edited as text, a save or a restore checked before it is stored and a save
/// refused when another came first, every version listed. Each change is audited with its operator.
/// </summary>
internal static class DocumentPages
{
    private const string Section = "documents";
    private const string Home = ConsoleSession.BasePath + "/documents";

    public static void MapDocuments(this RouteGroupBuilder console)
    {
        console.MapGet("/documents", List);
        console.MapGet("/documents/edit", Edit);
        console.MapPost("/documents/save", Save);
        console.MapPost("/documents/restore", Restore);
    }

    private static async Task<IResult> List(HttpContext http, DocumentStore documents) =>
        Page<DocumentsPage>(new { View = View(http), Documents = await documents.ListAsync(http.RequestAborted) });

    /// <summary>
    /// The saved number arrives in the query string of the redirect from Save or Restore; an
    /// ordinary visit has none and shows no message.
    /// </summary>
    private static async Task<IResult> Edit(HttpContext http, string? name, DocumentStore documents, int? saved = null) =>
        await EditorAsync(http, name, documents, text: null, problem: null,
            done: saved is null ? null : $"Version {saved} is served now.", StatusCodes.Status200OK);

    private static async Task<IResult> Save(HttpContext http, [FromForm] string? name, [FromForm] string? text, [FromForm] int? basedOn,
        DocumentStore documents)
    {
        // A post without a text field counts as an empty text, and the store decides whether that
        // may be saved.
        text ??= "";
        // Without basedOn a save could not be told from one that overwrites somebody else's
        // change, so it is turned away before the store is asked to write.
        if (name is null || !DocumentStore.IsDocumentName(name) || basedOn is null)
        {
            return Missing(http);
        }
        var change = await documents.SaveAsync(name, text, "console", http.User.Operator(), http.RequestAborted, basedOn);
        if (change.Saved is { } saved)
        {
            return TypedResults.Redirect($"{Home}/edit?name={Uri.EscapeDataString(name)}&saved={saved.version}");
        }
        if (change.Problem is { } problem)
        {
            return await EditorAsync(http, name, documents, text, "Not saved: " + problem, done: null, StatusCodes.Status400BadRequest);
        }
        // Neither Saved nor Problem means another save came first. The form returns with the
        // operator's text but a newer BasedOn: opened at version 4 while 5 became the served one,
        // it now carries 5, so posting it again is a deliberate replacement of 5.
        return await EditorAsync(http, name, documents, text,
            $"Not saved: the document changed since version {basedOn} was opened. The text below is yours; the served version is listed.",
            done: null, StatusCodes.Status409Conflict);
    }

    private static async Task<IResult> Restore(HttpContext http, [FromForm] string? name, [FromForm] int? version, DocumentStore documents)
    {
        if (name is null || !DocumentStore.IsDocumentName(name) || version is null)
        {
            return Missing(http);
        }
        var change = await documents.RestoreAsync(name, version.Value, http.User.Operator(), http.RequestAborted);
        if (change.Saved is { } restored)
        {
            return TypedResults.Redirect($"{Home}/edit?name={Uri.EscapeDataString(name)}&saved={restored.version}");
        }
        // Passing a null text makes the editor show the served version, not the one that failed
        // the checks. With neither Saved nor Problem there was nothing to restore, which is
        // answered as not found.
        return change.Problem is { } problem
            ? await EditorAsync(http, name, documents, text: null, $"Not restored: version {version} does not pass the checks: {problem}", done: null, StatusCodes.Status400BadRequest)
            : Missing(http);
    }

    /// <summary>The editor over the served version, holding <paramref name="text"/> when the operator's own text is given back.</summary>
    private static async Task<IResult> EditorAsync(HttpContext http, string? name, DocumentStore documents, string? text, string? problem,
        string? done, int status)
    {
        if (name is null || !DocumentStore.IsDocumentName(name))
        {
            return Missing(http);
        }
        // newest first: the first is the served one
        var history = await documents.HistoryAsync(name, http.RequestAborted);
        // A well-formed name can still have no versions; leaving here also keeps history[0] below
        // from failing on an empty list.
        if (history.Count == 0)
        {
            return Missing(http);
        }
        var served = history[0];
        // Only null loads the served text. An empty string is the operator's own emptied text and
        // must stay empty when a save is refused.
        text ??= await documents.TextAsync(name, served.version, http.RequestAborted) ?? "";
        return Page<DocumentPage>(new
        {
            View = View(http), Name = name, Text = text, BasedOn = served.version,
            History = history, Problem = problem, Done = done,
        }, status);
    }

    private static IResult Missing(HttpContext http) =>
        Notice(http, StatusCodes.Status404NotFound, "No such document", "There is no served document with this name.", Section, Home);
}
