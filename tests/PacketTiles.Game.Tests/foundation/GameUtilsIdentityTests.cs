/*
 * Checks the two identities an installation carries: the id that GetUDID keeps in PlayerPrefs, and
 * the android id that DeviceUtils keeps as a file in the run's folder, from which the device udid
 * is derived. Restarts are simulated by opening one TestRun after another on the same folder,
 * which the test class creates and deletes.
 */
using System.Text.RegularExpressions;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Foundation;

public sealed class GameUtilsIdentityTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("packettiles-device-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // the id is read once per run, so each folder is its own run
    static string IdfaOfRunIn(string folder)
    {
        // The run is disposed when the method returns, so the next call starts afresh and has only
        // the file to go by.
        using var run = new TestRun(folder: folder);
        return DeviceUtils.getDeviceIdfa();
    }

    [Fact]
    public void The_installation_id_is_made_once_as_a_uuid_and_the_time_then_kept()
    {
        using var run = new TestRun(start: DateTimeOffset.FromUnixTimeMilliseconds(1_714_567_890_123));

        var first = GameUtils.GetUDID();

        // The fixed 4 and the 8, 9, a or b mark a random UUID; the suffix is the run's start time
        // in Unix milliseconds.
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}-1714567890123$"), first);
        Assert.Equal(first, GameUtils.GetUDID());
        Assert.Equal(first, PlayerPrefs.GetString(GameUtils.CommonUtils_UDID));

        PlayerPrefs.DeleteKey(GameUtils.CommonUtils_UDID);
        // The clock has not moved, so the difference comes from the UUID part; it also shows that
        // the stored preference alone keeps the id.
        Assert.NotEqual(first, GameUtils.GetUDID());
    }

    [Fact]
    public void The_android_id_is_kept_in_the_data_folder()
    {
        var id = IdfaOfRunIn(Path.Combine(_folder, "first"));
        var other = IdfaOfRunIn(Path.Combine(_folder, "second"));

        Assert.Matches("^[0-9a-f]{16}$", id);
        Assert.NotEqual(id, other);
        // A third run, back on the first folder, must find the id the first run wrote.
        Assert.Equal(id, IdfaOfRunIn(Path.Combine(_folder, "first")));
        Assert.Equal(id, File.ReadAllText(Path.Combine(_folder, "first", "android_id")));
    }

    [Fact]
    public void An_empty_id_file_is_replaced_by_a_new_id()
    {
        // Not zero bytes long: a file with nothing but white space also counts as empty.
        File.WriteAllText(Path.Combine(_folder, "android_id"), "  \n");

        var id = IdfaOfRunIn(_folder);

        Assert.Matches("^[0-9a-f]{16}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_folder, "android_id")));
    }

    [Fact]
    public void A_pipe_in_place_of_the_id_file_gives_an_id_for_the_run_and_never_hangs()
    {
        var path = Path.Combine(_folder, "android_id");
        // Opening a pipe for reading blocks until a writer appears, so a plain read would hang.
        // Waiting for mkfifo ensures the pipe exists before the run starts.
        System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();

        var id = IdfaOfRunIn(_folder);

        Assert.Matches("^[0-9a-f]{16}$", id);
        // The pipe is still there, so the id was not written in its place.
        Assert.Equal(FileKind.Other, FileKinds.Of(path));
    }

    [Fact]
    public void The_device_udid_is_derived_from_the_android_id()
    {
        using var run = new TestRun(folder: _folder);

        var udid = DeviceUtils.getDeviceUDID();

        Assert.Matches("^[0-9a-f]{32}$", udid);
        Assert.Equal(GameUtils.MD5Encrypt(DeviceUtils.getDeviceIdfa()), udid);
    }
}
