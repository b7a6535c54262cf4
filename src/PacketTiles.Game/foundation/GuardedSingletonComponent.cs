using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// A singleton component with a shutdown guard: once a copy has been destroyed, the accessor returns null instead
/// of making a new one, until a new copy is created. Otherwise it is the registry's when the registry holds one,
/// else looked up and made under a lock.
/// </summary>
public abstract class GuardedSingletonComponent<T> : Component where T : GuardedSingletonComponent<T>, new()
{
    // the instance and the guard belong to the run: a later run in this process starts unguarded
    sealed class RunState
    {
        public T? instance;
        public bool applicationIsQuitting;
    }

    static RunState State => GameRun.Current.State<RunState>();

    public static T? Instance
    {
        get
        {
            var state = State;
            if (state.applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName +
                            "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            return RunServices.TryGet<T>(out var registered) ? registered : FindOrMake(state);
        }
    }

    /// <summary>Under the lock: the live instance, else the one found among live objects, else one made on a persistent holder.</summary>
    internal static T FindOrMake() => FindOrMake(State);

    static T FindOrMake(RunState state)
    {
        lock (state)
        {
            if (state.instance is { IsAlive: true }) return state.instance;
            var live = FindObjectsOfType<T>();
            state.instance = live.Count > 0 ? live[0] : null;
            if (live.Count > 1)
            {
                Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                return state.instance!;
            }
            if (state.instance == null)
            {
                var holder = new GameObject();
                state.instance = holder.AddComponent<T>();
                holder.name = "(singleton) " + typeof(T).FullName;
                DontDestroyOnLoad(holder);
            }
            return state.instance;
        }
    }

    protected override void Awake() => State.applicationIsQuitting = false;

    protected override void OnDestroy() => State.applicationIsQuitting = true;
}
