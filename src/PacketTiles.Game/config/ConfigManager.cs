namespace PacketTiles.Game.Config;

/// <summary>
/// The one loader of the run's configuration record. Until a variant is chosen, every read gets a fresh
/// record with the defaults, so no reader can change what the next one sees.
/// </summary>
public sealed class ConfigManager<T> where T : class, IGameConfig, new()
{
    static ConfigManager<T>? instance;

    /// <summary>The chosen variant; null until one is chosen.</summary>
    T? config = null;

    public static ConfigManager<T> Instance => instance ??= new ConfigManager<T>();

    public T GetConfig() => config ?? new T();
}
