using PacketTiles.Server.OperatorConsole;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Hosting;

/// <summary>
/// <c>operators add NAME [storage options]</c> (the password is one line of standard input) and
/// <c>operators disable NAME [storage options]</c>, on the database a run with the same options uses. A running
/// server holds its SQLite data folder alone: its console's Operators page disables and enables them then.
/// </summary>
internal static class OperatorCommand
{
    public const string Verb = "operators";

    /// <summary>Who the audit names for a change made by this command.</summary>
    public const string Actor = "operators command";

    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        if (args is not [Verb, var action and ("add" or "disable"), var name, .. var rest])
        {
            await error.WriteLineAsync("usage: operators add|disable NAME [--data-dir DIR] [--storage sqlite|postgres --connection \"…\"]");
            return 2;
        }
        if (!Operators.IsAcceptableName(name))
        {
            await error.WriteLineAsync($"an operator name is 1 to {Operators.MaxNameLength} letters, digits, '.', '-' or '_'");
            return 2;
        }
        // the password before the database, so that a refused command opens nothing
        var password = action == "add" ? await input.ReadLineAsync() : null;
        if (action == "add" && string.IsNullOrEmpty(password))
        {
            await error.WriteLineAsync("the password is read as one line from standard input; it was empty");
            return 2;
        }
        try
        {
            await using var app = ServerApp.Build(rest);
            return await RunAsync(name, password, app.Services.GetRequiredService<Operators>(), output, error);
        }
        catch (DataFolderInUseException ex)
        {
            await error.WriteLineAsync($"the operators cannot be changed here: {ex.Message}. While it runs, disable or enable operators on "
                + $"its console's Operators page ({ConsoleSession.BasePath}/operators); to add one or set a password, stop the server first");
            return 1;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.Data.Common.DbException or IOException)
        {
            await error.WriteLineAsync("the operators cannot be changed: " + ex.Message);
            return 1;
        }
    }

    private static async Task<int> RunAsync(string name, string? password, Operators operators, TextWriter output, TextWriter error)
    {
        if (password is null)
        {
            // the last one too: an operator whose password leaked is locked out even when no other is left
            if (await operators.DisableAsync(name, Actor, keepOneEnabled: false) != DisableOutcome.Disabled)
            {
                await error.WriteLineAsync($"no enabled operator named {name}");
                return 1;
            }
            await output.WriteLineAsync($"operator {name} disabled");
            return 0;
        }
        await operators.AddAsync(name, password);
        await output.WriteLineAsync($"operator {name} can sign in at /console");
        return 0;
    }
}
