/*
 * Checks the preference store in normal use: typed values, saving, the previous copy, threads and
 * failed writes. Save writes at once, while SaveIfChanged writes only when something differs from
 * what was saved. Most tests judge a save by opening a second store on the same path, because the
 * first would also answer from memory. LogRecorder counts the warnings where a save meets an
 * obstacle.
 */
using System.Globalization;
using PacketTiles.Runtime.Tests.Logging;
using PacketTiles.Runtime.Tests.Storage;

namespace PacketTiles.Runtime.Tests.Prefs;

public class PreferenceStoreTests
{
    [Theory]
    [InlineData(null, "int", "7", 7, -1f, "none")]
    [InlineData(null, "float", "2.5", -1, 2.5f, "none")]
    [InlineData(null, "string", "x", -1, -1f, "x")]
    [InlineData("int", "string", "x", -1, -1f, "x")]
    [InlineData("string", "float", "1", -1, 1f, "none")]
    [InlineData("int", "float", "1", -1, 1f, "none")]
    [InlineData("float", "int", "1", 1, -1f, "none")]
    public void A_key_holds_the_type_it_was_last_set_with_in_memory_and_on_disk(
        string? firstType, string type, string value, int expectedInt, float expectedFloat, string expectedString)
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.File("prefs.json"));
        if (firstType is not null)
            Set(store, firstType, "1");
        // Setting the same key with another type replaces the old value: after string "1" and then
        // float 1, GetInt and GetString return their fallbacks -1 and "none".
        Set(store, type, value);
        store.Save();

        // The live store and a freshly opened one must give the same answers, so the type has to
        // be saved with the value.
        foreach (var reading in new[] { store, PreferenceStore.Open(temp.File("prefs.json")) })
        {
            Assert.True(reading.HasKey("k"));
            Assert.Equal(
                (expectedInt, expectedFloat, expectedString),
                (reading.GetInt("k", -1), reading.GetFloat("k", -1f), reading.GetString("k", "none")));
        }
    }

    [Fact]
    public void Extreme_values_survive_a_save_and_load()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.File("prefs.json"));
        int[] ints = [int.MinValue, int.MaxValue, 0];
        // JSON has no number form for NaN or infinity, so these two check that the file format has
        // its own way to carry them.
        float[] floats = [0.1f, float.MaxValue, float.Epsilon, -0.5f, float.NaN, float.NegativeInfinity];
        // Covers the empty string, text beyond ASCII, and characters that JSON must escape: quote,
        // backslash, newline and a control character.
        string[] strings = ["", "红包 ¥1.50", "quote \" and \\ and\nnewline", "\u0001"];
        Write(store, ints, store.SetInt);
        Write(store, floats, store.SetFloat);
        Write(store, strings, store.SetString);
        store.Save();

        var loaded = PreferenceStore.Open(temp.File("prefs.json"));

        // Sorted by key on both sides, so the comparison does not depend on the order of the
        // snapshots.
        Assert.Equal(store.Snapshot().OrderBy(p => p.Key), loaded.Snapshot().OrderBy(p => p.Key));
    }

    [Fact]
    public void Only_a_real_change_makes_the_store_write_at_the_end_of_a_frame()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);

        // A store that was only opened has nothing to save, so no file may appear.
        store.SaveIfChanged();
        Assert.False(File.Exists(path));

        store.SetInt("score", 8);
        store.SaveIfChanged();
        Assert.Equal(8, PreferenceStore.Open(path).GetInt("score"));

        // with the file gone, any write would bring it back
        File.Delete(path);
        // Neither setting the value it already has nor deleting an unknown key counts as a change.
        store.SetInt("score", 8);
        store.DeleteKey("never set");
        store.SaveIfChanged();
        Assert.False(File.Exists(path));

        store.DeleteKey("score");
        store.SaveIfChanged();
        Assert.False(PreferenceStore.Open(path).HasKey("score"));
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_previous_copy()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);

        store.SetInt("best", 1);
        store.Save();
        store.SetInt("best", 2);
        store.Save();

        // The second save moved the file holding 1 to ".bak" before 2 took its place, and the
        // temporary file is gone afterwards.
        Assert.Equal(2, PreferenceStore.Open(path).GetInt("best"));
        Assert.Equal(1, PreferenceStore.Open(path + ".bak").GetInt("best"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    // a name beside the file that cannot be replaced must never stop the file itself from being saved
    [Theory]
    [InlineData(".bak", "folder", true)]
    [InlineData(".bak", "pipe", false)]
    [InlineData(".tmp", "folder", false)]
    [InlineData(".tmp", "pipe", false)]
    public void A_blocked_name_beside_the_file_never_stops_a_save(string suffix, string blocker, bool backupWarned)
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("score", 1);
        // Puts a first file in place, so that the later saves have a previous copy to keep.
        store.Save();
        if (blocker == "folder") Directory.CreateDirectory(path + suffix);
        else System.Diagnostics.Process.Start("mkfifo", path + suffix)!.WaitForExit();
        using var recorder = new LogRecorder();

        // Two saves meet the same obstacle, which shows that the warning is given once and not for
        // each save.
        foreach (var score in new[] { 2, 3 })
        {
            store.SetInt("score", score);
            store.Save();
        }

        Assert.Equal(3, PreferenceStore.Open(path).GetInt("score"));
        Assert.Equal(backupWarned ? 1 : 0, recorder.About("previous copy could not be kept").Count);
        // Only the row with a folder at ".bak" goes on: there the previous copy could not be kept,
        // and the name can now be freed.
        if (suffix != ".bak" || blocker != "folder") return;
        // once the name is free, the next save keeps the previous copy again
        Directory.Delete(path + suffix);
        store.SetInt("score", 4);
        store.Save();
        // The save of 4 replaced the file holding 3, so 3 is what the copy must contain.
        Assert.Equal(3, PreferenceStore.Open(path + suffix).GetInt("score"));
    }

    [Fact]
    public void Writes_from_many_threads_while_saving_lose_nothing()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.File("prefs.json"));

        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 500; i++)
            {
                // Each thread writes keys of its own, 8 times 500 = 4000 in all, so a missing
                // entry means a lost write and not an overwritten one.
                store.SetInt($"t{thread}-{i}", i);
                // Saves at 0, 100, 200, 300 and 400, so five per thread run while the others are
                // still writing.
                if (i % 100 == 0) store.SaveIfChanged();
            }
        });
        // Catches whatever was set after the last save inside the loop.
        store.Save();

        var loaded = PreferenceStore.Open(temp.File("prefs.json"));
        Assert.Equal(4000, loaded.Snapshot().Count);
        Assert.Equal(499, loaded.GetInt("t7-499"));
    }

    [Fact]
    public void A_failed_write_warns_once_and_is_retried_by_a_later_frame()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "prefs.json");
        var store = PreferenceStore.Open(path);
        using var recorder = new LogRecorder();

        // Works without the recursive option because opening the store has written nothing into
        // the folder.
        Directory.Delete(folder);
        store.SetInt("score", 4);
        store.SaveIfChanged();
        store.SaveIfChanged();
        // Two attempts failed, but only the first is reported, so a lasting problem does not fill
        // the log frame after frame.
        Assert.Single(recorder.About(path));

        Directory.CreateDirectory(folder);
        // Nothing was set in between: the value must still count as unsaved after the failures, or
        // this call would write nothing.
        store.SaveIfChanged();
        Assert.Equal(4, PreferenceStore.Open(path).GetInt("score"));
    }

    [Fact]
    public void The_store_in_memory_keeps_values_without_a_file()
    {
        var store = new PreferenceStore();
        store.SetString("device", "abc");
        // With no path there is nothing to write to, and Save must simply return.
        store.Save();

        Assert.Null(store.FilePath);
        Assert.Equal("abc", store.GetString("device"));
        store.DeleteAll();
        Assert.False(store.HasKey("device"));
    }

    /// <summary>
    /// All types go to the one key "k", which is what makes a later set collide with an earlier
    /// one.
    /// </summary>
    static void Set(PreferenceStore store, string type, string value)
    {
        switch (type)
        {
            case "int": store.SetInt("k", int.Parse(value, CultureInfo.InvariantCulture)); break;
            // The invariant culture reads "2.5" the same way on machines whose decimal sign is a
            // comma.
            case "float": store.SetFloat("k", float.Parse(value, CultureInfo.InvariantCulture)); break;
            default: store.SetString("k", value); break;
        }
    }

    /// <summary>
    /// Keys are built from the type's name and the index, such as "Int32-0" or "Single-4", so the
    /// three arrays do not overwrite each other.
    /// </summary>
    static void Write<T>(PreferenceStore store, T[] values, Action<string, T> set)
    {
        for (var i = 0; i < values.Length; i++)
            set($"{typeof(T).Name}-{i}", values[i]);
    }
}
