/*
 * Starts the real game on data folders it cannot fully use and checks the exit code and the one
 * line it prints. Make builds the named obstacle on disk and returns the --data-dir value, plus a
 * command prefix where one is needed. Obstacles to the folder, the lock file or the preferences
 * must end the game with code 1, while a blocked log file costs only a warning and the game still
 * exits with 0.
 */
using System.Diagnostics;

namespace PacketTiles.Desktop.Tests;

/// <summary>Data folders the game cannot use: one sentence naming the path, no stack trace, no hang.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DataFolderTests
{
    [Theory]
    [InlineData("read-only", 1, "PacketTiles cannot use the data folder {data}: it is read-only.")]
    [InlineData("a file", 1, "PacketTiles cannot use the data folder {data}: it is a file, not a folder.")]
    [InlineData("below a file", 1, "PacketTiles cannot use the data folder {data}/sub: {data} is a file, not a folder.")]
    [InlineData("empty", 1, "PacketTiles cannot use the data folder \"\": the name is empty.")]
    [InlineData("lock file is a folder", 1, "PacketTiles cannot use the data folder {data}: {data}/PacketTiles.lock is a folder.")]
    [InlineData("preferences are a folder", 1, "PacketTiles cannot use the data folder {data}: {data}/prefs.json is a folder.")]
    [InlineData("preferences are a pipe", 1, "PacketTiles cannot use the data folder {data}: {data}/prefs.json is a pipe, a device or a socket, not a regular file.")]
    [InlineData("log is a folder", 0, "Warning: The log file {data}/game.log cannot be written (it is a folder); the log goes to the console only.")]
    [InlineData("log is a pipe", 0, "Warning: The log file {data}/game.log cannot be written (it is a pipe, a device or a socket, not a regular file); the log goes to the console only.")]
    public void An_unusable_data_folder_is_named_in_one_line(string folder, int exitCode, string expected)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        // Only the path is chosen at this point; Make decides whether a folder, a file or nothing
        // is put there.
        var (dataDir, wrapper) = Make(folder, data);

        var run = GameProcess.Run(["--headless", "--offline", "--data-dir", dataDir, "--exit-after", "0.1"], timeoutSeconds: 60, wrapper: wrapper);

        Assert.Equal(exitCode, run.ExitCode);
        // A game that stops explains itself on the first line of standard error, while one that
        // carries on prints its warning to standard output among other lines.
        var first = (exitCode == 0 ? run.Lines.First(l => l.StartsWith("Warning", StringComparison.Ordinal)) : run.Error.Split('\n')[0]).Trim();
        Assert.Equal(expected.Replace("{data}", data), first);
        Assert.DoesNotContain("   at ", run.Error);
    }

    // the --data-dir to give, and what must run the game: root writes into read-only folders unless it gives up that right
    static (string dataDir, string[] prefix) Make(string folder, string data)
    {
        switch (folder)
        {
            case "read-only":
                Directory.CreateDirectory(data);
                // Read and execute let the owner list and enter the folder but not create files in
                // it.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                // Dropping dac_override from the bounding set keeps the game from gaining that
                // capability when setpriv executes it, so the permission bits bind even for root.
                return (data, Environment.UserName == "root" ? ["setpriv", "--bounding-set=-dac_override", "--"] : []);
            case "a file":
                File.WriteAllText(data, "x");
                return (data, []);
            case "below a file":
                File.WriteAllText(data, "x");
                return (Path.Combine(data, "sub"), []);
            case "empty":
                return ("", []);
        }
        // In the remaining cases the data folder itself is usable and a single name inside it is
        // taken by the wrong kind of entry.
        Directory.CreateDirectory(data);
        var (name, pipe) = folder switch
        {
            "lock file is a folder" => ("PacketTiles.lock", false),
            "preferences are a folder" => ("prefs.json", false),
            "preferences are a pipe" => ("prefs.json", true),
            "log is a folder" => ("game.log", false),
            _ => ("game.log", true),
        };
        var path = Path.Combine(data, name);
        // Opening a pipe to read blocks until a writer appears, so a game that opened prefs.json
        // without checking its kind would hang until the test's 60-second limit.
        if (pipe) Process.Start("mkfifo", path)!.WaitForExit();
        else Directory.CreateDirectory(path);
        return (data, []);
    }
}
