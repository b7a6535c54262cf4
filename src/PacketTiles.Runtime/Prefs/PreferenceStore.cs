namespace PacketTiles.Runtime;

/// <summary>
/// Ints, floats and strings by key. A key holds one type at a time. Safe to call from any thread:
/// SDK reports arrive on worker threads.
/// </summary>
public sealed class PreferenceStore
{
    readonly Lock _gate = new();
    readonly Dictionary<string, object> _values;
    bool _dirty;
    bool _writeFailing;
    bool _backupFailing;

    /// <summary>A store kept in memory only; it never writes a file.</summary>
    public PreferenceStore() : this(null, []) { }

    PreferenceStore(string? filePath, Dictionary<string, object> values)
    {
        FilePath = filePath;
        _values = values;
    }

    /// <summary>The file the store writes, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Loads the store kept at <paramref name="path"/>; a damaged file is set aside and its previous copy used.</summary>
    public static PreferenceStore Open(string path, TimeProvider? clock = null)
    {
        var full = Path.GetFullPath(path);
        return new PreferenceStore(full, PreferenceFile.Load(full, clock ?? TimeProvider.System));
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate) _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>A copy of every stored value (boxed int, float or string) by key.</summary>
    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (_gate) return new Dictionary<string, object>(_values);
    }

    /// <summary>Writes the file now.</summary>
    public void Save()
    {
        lock (_gate) Write();
    }

    /// <summary>Writes the file if anything changed since the last write; the frame loop calls it every frame.</summary>
    public void SaveIfChanged()
    {
        lock (_gate)
        {
            if (_dirty) Write();
        }
    }

    T Get<T>(string key, T defaultValue)
    {
        lock (_gate) return _values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
    }

    void Set(string key, object value)
    {
        lock (_gate)
        {
            // boxed equality tells types apart, so an int 1 replaces a float 1
            if (_values.TryGetValue(key, out var old) && old.Equals(value))
                return;
            _values[key] = value;
            _dirty = true;
        }
    }

    void Write()
    {
        if (FilePath is null)
        {
            _dirty = false;
            return;
        }
        try
        {
            var backupProblem = PreferenceFile.Write(FilePath, _values);
            _dirty = false;
            _writeFailing = false;
            // the save itself holds; the next one tries the copy again
            if (backupProblem != null && !_backupFailing)
                Log.Warning($"Preferences saved to {FilePath}, but the previous copy could not be kept at {PreferenceFile.BackupPath(FilePath)}: {backupProblem}");
            _backupFailing = backupProblem != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // stays dirty, so a later frame tries again; one warning per failing streak, not one per frame
            if (!_writeFailing)
                Log.Warning($"Preferences could not be written to {FilePath}: {e.Message}");
            _writeFailing = true;
        }
    }
}
