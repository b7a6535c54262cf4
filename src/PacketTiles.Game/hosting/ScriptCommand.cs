using System.Globalization;

namespace PacketTiles.Game.Hosting;

/// <summary>One line of an automation script: the command word and its arguments.</summary>
public sealed record ScriptCommand(int Line, string Name, string[] Args)
{
    /// <summary>Reads a script: one command a line, "#" starts a comment, blank lines ignored.</summary>
    public static List<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var space = line.IndexOf(' ');
            var name = space < 0 ? line : line[..space];
            // "type" keeps its text whole; every other command splits on blanks
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            var args = name == "type" ? [rest] : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            commands.Add(new ScriptCommand(i + 1, name, args));
        }
        return commands;
    }

    public string Arg(int index) =>
        index < Args.Length ? Args[index] : throw new ScriptException(this, $"needs {index + 1} argument(s)");

    public float Float(int index) =>
        float.TryParse(Arg(index), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v : throw new ScriptException(this, $"'{Arg(index)}' is not a number");

    public int Int(int index) =>
        int.TryParse(Arg(index), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : throw new ScriptException(this, $"'{Arg(index)}' is not a whole number");
}

/// <summary>A script line that cannot be carried out.</summary>
public sealed class ScriptException(ScriptCommand command, string message)
    : Exception($"script line {command.Line} ({command.Name}): {message}");
