namespace PacketTiles.Runtime;

/// <summary>The key-value preference store of the current world (<see cref="World.Prefs"/>).</summary>
public static class PlayerPrefs
{
    // what code outside any world (a tool, a unit of the runtime) reads and writes: memory only
    static readonly PreferenceStore Outside = new();

    /// <summary>The store the calls go to: the current world's, or one in memory outside any world.</summary>
    public static PreferenceStore Store => World.IsActive ? World.Current.Prefs : Outside;

    /// <summary>
    /// A key holding another type gives the default too: after SetFloat("x", 1f), GetInt("x", 5)
    /// returns 5.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static IReadOnlyDictionary<string, object> Snapshot() => Store.Snapshot();
    public static void Save() => Store.Save();
    public static void SaveIfChanged() => Store.SaveIfChanged();
}
