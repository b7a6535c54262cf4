/*
 * Kills a separate process again and again while it saves preferences, then opens the file it left
 * and checks that the values belong together. All rounds share one path, so each probe starts from
 * what the killed one left behind.
 */
using PacketTiles.PrefsKillProbe;
using PacketTiles.Runtime.Tests.Storage;

namespace PacketTiles.Runtime.Tests.Prefs;

public class PreferenceKillTests
{
    [Fact]
    public void A_process_killed_while_saving_leaves_a_whole_file_every_time()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        // The fixed seed repeats the same delays on each run, though where a kill lands still
        // depends on the machine.
        var delays = new Random(20260102);
        var lastCounter = 0;

        for (var round = 0; round < 40; round++)
        {
            using (var probe = ProbeProcess.Start("save-loop", path))
            {
                string? line;
                // Waits until the probe says that it is saving; null means that its output closed
                // first, which fails the round instead of looping.
                while ((line = probe.StandardOutput.ReadLine()) != SaveLoopValues.SavingLine)
                    Assert.True(line is not null, $"round {round}: the probe ended before saving");
                // varied moments, so kills land before, inside and after the write, flush and rename
                Thread.Sleep(delays.Next(0, 40));
                probe.Kill();
                probe.WaitForExit();
            }

            var store = PreferenceStore.Open(path);
            var counter = SaveLoopValues.Counter(store);
            // Strictly greater: each round must also have saved something new, or the kill would
            // have tested nothing.
            Assert.True(counter > lastCounter, $"round {round}: counter {counter} did not pass {lastCounter}");
            Assert.True(SaveLoopValues.AreConsistent(store), $"round {round}: values torn at counter {counter}");
            if (File.Exists(path + ".bak"))
                Assert.True(SaveLoopValues.AreConsistent(PreferenceStore.Open(path + ".bak")), $"round {round}: previous copy torn");
            // Opening sets an unreadable file aside under such a name, so none may appear.
            Assert.Empty(Directory.GetFiles(temp.Path, "*.damaged-*"));
            lastCounter = counter;
        }
    }
}
