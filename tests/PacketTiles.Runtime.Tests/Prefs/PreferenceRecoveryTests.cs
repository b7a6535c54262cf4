/*
 * Checks what opening a preference store does when its file is damaged or missing. Tests write the
 * main file and the ".bak" copy by hand, open the store, then look at the values it loaded, the
 * files left in the folder and the warnings. An unreadable file is renamed with a ".damaged-" time
 * stamp, the backup is tried next, and the store starts empty only when both fail. xUnit makes a
 * new instance for each case, so each has its own folder.
 */
using PacketTiles.Runtime.Tests.Logging;
using PacketTiles.Runtime.Tests.Storage;

namespace PacketTiles.Runtime.Tests.Prefs;

public sealed class PreferenceRecoveryTests : IDisposable
{
    /// <summary>
    /// The scores differ, 8 here and 4 in the previous copy, so the score alone tells which one was
    /// loaded.
    /// </summary>
    const string Good = """{"ints":{"score":8},"floats":{},"strings":{"device":"d-1"}}""";
    /// <summary>
    /// Has no "floats" section and must still load: a missing section is fine, while one that is
    /// null counts as damage.
    /// </summary>
    const string PreviousGood = """{"ints":{"score":4},"strings":{"device":"d-1"}}""";

    readonly TempFolder _temp = new();
    readonly string _path;

    public PreferenceRecoveryTests() => _path = _temp.File("prefs.json");

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("""{"ints":{"score":"eight"}}""")]
    [InlineData("""{"ints":{"score":8.5}}""")]
    [InlineData("""{"ints":{"score":8},"strings":{"device":"d-""")]
    [InlineData("\uFFFD\0\0binary")]
    [InlineData("""{"ints":null,"strings":{"device":"d-2"}}""")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_the_previous_copy_loaded(string damaged)
    {
        File.WriteAllText(_path, damaged);
        File.WriteAllText(_path + ".bak", PreviousGood);
        using var recorder = new LogRecorder();

        var store = PreferenceStore.Open(_path);

        // In the last row the damaged text holds "d-2", so "d-1" shows that no part of a damaged
        // file is mixed in.
        Assert.Equal((4, "d-1"), (store.GetInt("score"), store.GetString("device")));
        var aside = Assert.Single(Directory.GetFiles(_temp.Path, "prefs.json.damaged-*"));
        // The damaged content is kept unchanged under the new name.
        Assert.Equal(damaged, File.ReadAllText(aside));
        // Opening moves the file away but writes no new one; that waits for a save.
        Assert.False(File.Exists(_path));
        Assert.Contains(recorder.About(_path), m => m.Level == LogLevel.Warning && m.Text.Contains(aside, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Good, "{", 8, 0)]
    [InlineData(null, PreviousGood, 4, 0)]
    [InlineData("{", PreviousGood, 4, 1)]
    [InlineData("{", null, 0, 1)]
    [InlineData("{", "{", 0, 2)]
    [InlineData(null, null, 0, 0)]
    public void The_newest_readable_copy_wins_and_only_with_none_does_the_store_start_empty(
        string? file, string? backup, int expectedScore, int expectedSetAside)
    {
        WriteOrSkip(_path, file);
        WriteOrSkip(_path + ".bak", backup);

        var store = PreferenceStore.Open(_path);

        Assert.Equal(expectedScore, store.GetInt("score"));
        // Both good copies hold "device", so it must be there exactly when one of them was loaded;
        // score 0 marks the rows with neither.
        Assert.Equal(expectedScore == 0 ? 0 : 1, store.Snapshot().Count(p => p.Key == "device"));
        // The pattern also matches a backup that was set aside, so two damaged copies give 2; a
        // missing file adds nothing.
        Assert.Equal(expectedSetAside, Directory.GetFiles(_temp.Path, "*.damaged-*").Length);
    }

    // a pipe opened to read waits for a writer: the store must never open one
    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public async Task A_previous_copy_that_is_no_regular_file_is_passed_over_with_a_warning(string kind)
    {
        File.WriteAllText(_path, "{");
        // Uses the mkfifo command, so this row needs a system that has it.
        if (kind == "pipe") System.Diagnostics.Process.Start("mkfifo", _path + ".bak")!.WaitForExit();
        else Directory.CreateDirectory(_path + ".bak");
        using var recorder = new LogRecorder();

        // Opening runs on another thread with a limit of 20 s, so a store stuck on the pipe fails
        // the test instead of hanging it.
        var store = await Task.Run(() => PreferenceStore.Open(_path)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Empty(store.Snapshot());
        Assert.Contains(recorder.About(_path + ".bak"), m => m.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_recovered_store_saves_a_good_file_again()
    {
        File.WriteAllText(_path, "{");
        File.WriteAllText(_path + ".bak", PreviousGood);
        var store = PreferenceStore.Open(_path);

        store.SetInt("score", 16);
        store.Save();
        // Created after the save, so it hears only the second opening, which must have nothing to
        // report.
        using var recorder = new LogRecorder();
        var reopened = PreferenceStore.Open(_path);

        // Score is the new value, while "d-1" was carried over from the previous copy into the new
        // file.
        Assert.Equal((16, "d-1"), (reopened.GetInt("score"), reopened.GetString("device")));
        Assert.Empty(recorder.About(_path));
    }

    [Fact]
    public void Files_set_aside_at_the_same_instant_keep_separate_names()
    {
        // The last 6 is milliseconds, which gives the "006" before the Z in the names below.
        var clock = new FixedClock(new DateTimeOffset(2026, 1, 2, 3, 4, 5, 6, TimeSpan.Zero));

        File.WriteAllText(_path, "first");
        PreferenceStore.Open(_path, clock);
        File.WriteAllText(_path, "second");
        PreferenceStore.Open(_path, clock);

        Assert.Equal("first", File.ReadAllText(_path + ".damaged-20260102T030405006Z"));
        // The name is already taken at that instant, so the second file gets "-1" and the first is
        // not overwritten.
        Assert.Equal("second", File.ReadAllText(_path + ".damaged-20260102T030405006Z-1"));
    }

    [Fact]
    public void Only_the_five_newest_damaged_files_are_kept()
    {
        var start = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        // Seconds run 0, 1, 2, 3, 4, 5, 5, so files 5 and 6 share a time stamp; of the seven, 0
        // and 1 are dropped as the oldest.
        for (var i = 0; i < 7; i++)
        {
            File.WriteAllText(_path, $"damaged {i}");
            // two at the same instant, told apart by their number
            PreferenceStore.Open(_path, new FixedClock(start.AddSeconds(Math.Min(i, 5))));
        }

        // Directory listings promise no order, hence the sort by content.
        var kept = Directory.GetFiles(_temp.Path, "prefs.json.damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["damaged 2", "damaged 3", "damaged 4", "damaged 5", "damaged 6"], kept);
    }

    /// <summary>
    /// Null means that the file does not exist, which is a different case from an empty one.
    /// </summary>
    static void WriteOrSkip(string path, string? content)
    {
        if (content is not null)
            File.WriteAllText(path, content);
    }

    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
