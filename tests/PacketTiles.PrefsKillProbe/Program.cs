using PacketTiles.Runtime;
using PacketTiles.PrefsKillProbe;

// A child process for the runtime tests: things that only another process can show.
return args switch
{
    ["save-loop", var path] => SaveLoop(path),
    ["lock", var folder] => TryLock(folder),
    _ => Usage(),
};

// saves without pause until killed; each round continues from the counter the last one left
static int SaveLoop(string path)
{
    var store = PreferenceStore.Open(path);
    var announced = false;
    for (var n = SaveLoopValues.Counter(store) + 1; ; n++)
    {
        SaveLoopValues.Apply(store, n);
        store.Save();
        if (!announced)
        {
            // the parent starts its kill timer once the first save is on disk
            Console.WriteLine(SaveLoopValues.SavingLine);
            announced = true;
        }
    }
}

static int TryLock(string folder)
{
    var acquired = DataFolderLock.TryAcquire(folder, out var folderLock);
    Console.WriteLine(acquired ? "acquired" : "refused");
    folderLock?.Dispose();
    return 0;
}

static int Usage()
{
    Console.Error.WriteLine("usage: save-loop PREFS_FILE | lock FOLDER");
    return 2;
}
