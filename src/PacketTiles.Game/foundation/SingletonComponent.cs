using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// An app-level service living on a persistent holder object: the registry's when it holds one, else found among
/// live objects or made on first use; a second copy loses its component.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    static T? instance
    #pragma warning restore IDE1006
    {
        get => RunSlot<T>.Current.Value;
        set => RunSlot<T>.Current.Value = value;
    }

    public static T Instance => CreateInstance()!;

    public static T? CreateInstance() => RunServices.TryGet<T>(out var registered) ? registered : FindOrMake();

    /// <summary>The live instance, else one found among live objects, else one made on a persistent holder named for the type.</summary>
    internal static T? FindOrMake()
    {
        if (IsInstantiated()) return instance;
        instance = FindObjectOfType<T>();
        if (instance == null)
        {
            Log.Info(string.Format("Create singleton object: {0}", typeof(T).Name));
            var holder = new GameObject(typeof(T).Name);
            DontDestroyOnLoad(holder);
            instance = holder.AddComponent<T>();
        }
        if (instance == null)
        {
            Log.Warning("Can't find singleton object: " + typeof(T).FullName);
            Log.Error("Can't create singleton object: " + typeof(T).FullName);
            return null;
        }
        return instance;
    }

    public static bool IsInstantiated() => instance is { IsAlive: true };

    public void DontDestroyOnLoad() => DontDestroyOnLoad(gameObject);

    protected override void Awake()
    {
        if (CheckInstance()) AwakeValidly();
    }

    protected virtual void AwakeValidly() { }

    protected bool CheckInstance()
    {
        // a destroyed instance counts as none, so its successor is made persistent too
        if (!IsInstantiated())
        {
            instance = (T)this;
            DontDestroyOnLoad(gameObject);
            return true;
        }
        if (instance == this) return true;
        Destroy(this);
        return false;
    }
}
