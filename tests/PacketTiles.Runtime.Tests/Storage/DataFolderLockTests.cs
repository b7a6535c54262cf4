/*
 * Checks that a data folder has one holder at a time, inside one process and across two, and that
 * preparing a folder creates it. The cross-process test starts a child through ProbeProcess and
 * compares the word it prints.
 */
namespace PacketTiles.Runtime.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_held_folder_refuses_a_second_handle_until_released()
    {
        using var temp = new TempFolder();
        // None of the three levels exists, so acquiring must also create the folder.
        var folder = Path.Combine(temp.Path, "not", "yet", "there");

        Assert.True(DataFolderLock.TryAcquire(folder, out var first));
        Assert.Equal(Path.GetFullPath(folder), first.Folder);
        Assert.False(DataFolderLock.TryAcquire(folder, out var second));
        Assert.Null(second);

        first.Dispose();
        Assert.True(DataFolderLock.TryAcquire(folder, out var third));
        third.Dispose();
    }

    [Fact]
    public void A_second_process_is_refused_while_the_folder_is_held()
    {
        using var temp = new TempFolder();

        Assert.True(DataFolderLock.TryAcquire(temp.Path, out var held));
        using (held)
            Assert.Equal("refused", ProbeProcess.Run("lock", temp.Path));

        // The using block has released the lock by now, so the same child command succeeds.
        Assert.Equal("acquired", ProbeProcess.Run("lock", temp.Path));
    }

    [Fact]
    public void Prepare_creates_a_missing_folder_and_returns_its_full_path()
    {
        using var temp = new TempFolder();
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(temp.Path, "a", "b"));

        var prepared = DataFolder.Prepare(relative);

        Assert.Equal(Path.Combine(temp.Path, "a", "b"), prepared);
        Assert.True(Directory.Exists(prepared));
    }
}
