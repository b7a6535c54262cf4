using System.Globalization;

namespace PacketTiles.Game.Hosting;

/// <summary>One line of an automation script: the command word and its arguments.</summary>
public sealed record ScriptCommand(int Line, string Name, string[] Args)
{
    // words are parted by spaces or tabs
    static readonly char[] Blanks = [' ', '\t'];

    // what a message quotes of a line stays readable however long the line is
    const int EchoedLength = 40;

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
            var space = line.IndexOfAny(Blanks);
            var name = space < 0 ? line : line[..space];
            // "type" keeps its text whole; every other command splits on blanks
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            var args = name == "type" ? [rest] : rest.Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
            commands.Add(new ScriptCommand(i + 1, name, args));
        }
        return commands;
    }

    public string Arg(int index) =>
        index < Args.Length ? Args[index] : throw new ScriptException(this, $"needs {index + 1} argument(s)");

    public float Float(int index) =>
        float.TryParse(Arg(index), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v : throw new ScriptException(this, $"'{Echo(Arg(index))}' is not a number");

    public int Int(int index) =>
        int.TryParse(Arg(index), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : throw new ScriptException(this, $"'{Echo(Arg(index))}' is not a whole number");

    /// <summary>A length of time, a count's worth or a screen coordinate: a finite number, 0 or more.</summary>
    public float NonNegative(int index) =>
        Float(index) is var v && float.IsFinite(v) && v >= 0 ? v : throw new ScriptException(this, $"'{Echo(Arg(index))}' is not a finite number of 0 or more");

    public int Count(int index) =>
        Int(index) is var v and >= 0 ? v : throw new ScriptException(this, $"'{Echo(Arg(index))}' is below 0");

    /// <summary>Text of the script as a message quotes it: cut to a readable length.</summary>
    public static string Echo(string text)
    {
        if (text.Length <= EchoedLength) return text;
        var cut = char.IsHighSurrogate(text[EchoedLength - 1]) ? EchoedLength - 1 : EchoedLength;
        return text[..cut] + "…";
    }
}

/// <summary>A script line that cannot be carried out.</summary>
public sealed class ScriptException(ScriptCommand command, string message)
    : Exception($"script line {command.Line} ({ScriptCommand.Echo(command.Name)}): {message}");
