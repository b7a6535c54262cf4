namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// An operator for a server hosted inside another program, which has no command line of its own: from the
/// environment variable PACKETTILES_CONSOLE_OPERATOR ("NAME:PASSWORD") or from the file console-operator in the
/// data folder (the name on its first line, the password on its second), which only its owner may read.
/// </summary>
internal static class ConsoleOperatorSetting
{
    public const string Variable = "PACKETTILES_CONSOLE_OPERATOR";
    public const string FileName = "console-operator";

    private const UnixFileMode OthersMayTouch = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Adds the operator set for this run, if any; whether the console has an enabled operator now.</summary>
    public static async Task<bool> ApplyAsync(Operators operators, string dataDir, ILogger log, CancellationToken ct = default)
    {
        if (Read(dataDir, log) is var (name, password))
        {
            if (await operators.AddAsync(name, password, ct))
            {
                log.LogInformation("console operator {Name} set from the run's settings", name);
            }
            else
            {
                log.LogWarning("the console operator of the run's settings is refused: a name is 1 to {Max} letters, digits, '.', '-' or '_'",
                    Operators.MaxNameLength);
            }
        }
        return await operators.AnyEnabledAsync(ct);
    }

    private static (string Name, string Password)? Read(string dataDir, ILogger log)
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value)
        {
            int colon = value.IndexOf(':');
            if (colon > 0 && colon < value.Length - 1)
            {
                return (value[..colon], value[(colon + 1)..]);
            }
            log.LogWarning("{Variable} is not NAME:PASSWORD; no operator is set from it", Variable);
            return null;
        }
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
        {
            return null;
        }
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & OthersMayTouch) != 0)
        {
            log.LogWarning("{Path} may be read by others than its owner (chmod 600 it); no operator is set from it", path);
            return null;
        }
        var lines = File.ReadAllLines(path);
        if (lines.Length < 2 || lines[0].Trim().Length == 0 || lines[1].Length == 0)
        {
            log.LogWarning("{Path} holds no name and password on two lines; no operator is set from it", path);
            return null;
        }
        return (lines[0].Trim(), lines[1]);
    }
}
