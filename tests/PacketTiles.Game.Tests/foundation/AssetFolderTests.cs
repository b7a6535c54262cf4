/*
 * Saves responses through HTTPResponse and log lines through ZubDebug, then reads the outcome back
 * from disk. Each test gets its own ToolkitRun, whose folder holds the asset folder and whose
 * clock moves only when a test advances it.
 */
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Tests.Toolkit;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Foundation;

/// <summary>Writes into the application's asset folder: one plain file of it, never a path elsewhere.</summary>
public sealed class AssetFolderTests : IDisposable
{
    readonly ToolkitRun _run = new();

    public void Dispose() => _run.Dispose();

    string Assets => Path.Combine(_run.Run.Folder, AssetFolder.Name);

    [Fact]
    public void A_saved_response_is_a_file_of_the_asset_folder_and_is_replaced_by_the_next()
    {
        new HTTPResponse([1, 2, 3]).SaveResponseToFile("reply.bin");
        // Shorter than the first response on purpose: overwriting without truncating would leave
        // 9, 2, 3.
        new HTTPResponse([9]).SaveResponseToFile("reply.bin");
        Assert.Equal([9], File.ReadAllBytes(Path.Combine(Assets, "reply.bin")));
    }

    /// <summary>
    /// The backslash is an ordinary file name character on Unix, so it has to be refused
    /// explicitly. A rooted name matters because Path.Combine drops the folder in front of it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../escape.bin")]
    [InlineData("sub/reply.bin")]
    [InlineData("sub\\reply.bin")]
    [InlineData("/tmp/packettiles-escape.bin")]
    public void A_name_with_a_folder_part_is_refused_and_nothing_is_written(string name)
    {
        // The listing covers the whole run folder, so a file that escaped one level up, beside the
        // asset folder, would show. The /tmp case lies outside it and is checked separately.
        var before = Directory.GetFileSystemEntries(_run.Run.Folder, "*", SearchOption.AllDirectories);
        Assert.Throws<ArgumentException>(() => new HTTPResponse([1]).SaveResponseToFile(name));
        Assert.Equal(before, Directory.GetFileSystemEntries(_run.Run.Folder, "*", SearchOption.AllDirectories));
        Assert.False(File.Exists("/tmp/packettiles-escape.bin"));
    }

    [Fact]
    public void The_log_writer_appends_local_time_and_text_to_its_file_and_logs_the_text()
    {
        using var log = new LogCapture();
        ZubDebug.WriteLog("first");
        // Five hours cross local midnight, so the day changes from 1 to 2. The month is padded
        // with a zero; day and hour are not.
        _run.Run.Clock.Advance(TimeSpan.FromHours(5));
        ZubDebug.WriteLog("second");

        // the run's local time is eight hours ahead of UTC: 20:51:30 and then 01:51:30 the next day
        Assert.Equal(["2024:05:1 8:51:30 PM\tfirst", "2024:05:2 1:51:30 AM\tsecond"], File.ReadAllLines(Path.Combine(Assets, ZubDebug.LogFileName)));
        // The log receives tag and text without the time; the filter drops lines the run logs for
        // other reasons.
        Assert.Equal(["ZubDebug: first", "ZubDebug: second"], log.Texts(t => t.StartsWith(ZubDebug.Tag, StringComparison.Ordinal)));
    }
}
