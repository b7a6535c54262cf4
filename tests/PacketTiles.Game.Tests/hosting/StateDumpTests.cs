/*
 * Checks that a state dump holds the log lines of its own run, including those from its worker
 * threads, and none of another run in the same process. The script is played in two parts, start
 * and dump, and the lines are logged in between.
 */
using System.Text.Json;
using PacketTiles.Game.Hosting;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Hosting;

public sealed class StateDumpTests
{
    [Fact]
    public async Task A_dump_lists_the_lines_its_own_run_logged_and_none_of_a_run_beside_it()
    {
        var dir = Directory.CreateTempSubdirectory("packettiles-dump-").FullName;
        var input = new ScriptedInput(new HeadlessBackend());
        var output = new StringWriter();
        using (var app = GameApp.Create(input, new GameOptions { DataDir = dir, Seed = 1, Quiet = true, Offline = true }, out var error)
                         ?? throw new InvalidOperationException(error))
        using (var runner = new ScriptRunner(app, input, output))
        {
            foreach (var _ in runner.Play(ScriptCommand.Parse("start"))) app.Step();
            Log.Info("this run's line");
            // Task.Run carries the current run along, so this line still belongs to it.
            await Task.Run(() => Log.Info("a line of this run's worker"));
            await Task.Run(() =>
            {
                // Made inside the worker's task, so this run is current only there and the game's
                // own is unchanged after the await.
                using var beside = new TestRun();
                Log.Info("a line of the run beside");
            });

            foreach (var _ in runner.Play(ScriptCommand.Parse("dump"))) app.Step();
        }
        Directory.Delete(dir, recursive: true);

        // The whole output is parsed as one document, so the start line must have written nothing
        // to it.
        using var dump = JsonDocument.Parse(output.ToString());
        var log = dump.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Contains("this run's line", log);
        Assert.Contains("a line of this run's worker", log);
        Assert.DoesNotContain("a line of the run beside", log);
    }
}
