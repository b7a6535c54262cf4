using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// A singleton component looked up and made under a lock, with a shutdown guard: once a copy has been
/// destroyed, the accessor returns null instead of making a new one, until a new copy is created.
/// </summary>
public abstract class GuardedSingletonComponent<T> : Component where T : GuardedSingletonComponent<T>, new()
{
    static T? _instance;
    static readonly object _lock = new();
    static bool applicationIsQuitting;
    // the world whose shutdown set the guard: a later world in this process is a new run and is not blocked
    static World? quittingWorld;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting && quittingWorld == World.Current)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName +
                            "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance is { IsAlive: true }) return _instance;
                var live = FindObjectsOfType<T>();
                _instance = live.Count > 0 ? live[0] : null;
                if (live.Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }
                if (_instance == null)
                {
                    var holder = new GameObject();
                    _instance = holder.AddComponent<T>();
                    holder.name = "(singleton) " + typeof(T).FullName;
                    DontDestroyOnLoad(holder);
                }
                return _instance;
            }
        }
    }

    protected override void Awake() => applicationIsQuitting = false;

    protected override void OnDestroy()
    {
        applicationIsQuitting = true;
        quittingWorld = gameObject.world;
    }
}
