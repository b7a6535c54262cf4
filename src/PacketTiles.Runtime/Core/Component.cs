using System.Collections;

namespace PacketTiles.Runtime;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls Awake when it is added, Start before
/// its first Update, Update every frame while its object is active, and OnDestroy when it is removed.
/// </summary>
public abstract class Component : ITweenTarget
{
    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public bool enabled { get; set; } = true;

    public bool IsAlive => !IsDestroyed && gameObject.IsAlive;
    public bool isActiveAndEnabled => enabled && IsAlive && gameObject.activeInHierarchy;

    internal bool Started { get; set; }
    internal bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Starts a resumable routine; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.world.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine routine) => routine.Stop();
    public void StopAllCoroutines() => gameObject.world.Routines.StopAll(this);

    public static void Destroy(GameObject obj, float delaySeconds = 0f) => obj.world.Destroy(obj, delaySeconds);
    public static void Destroy(Component component) => component.gameObject.world.Destroy(component);
    public static void DontDestroyOnLoad(GameObject obj) => obj.world.DontDestroyOnLoad(obj);
    public static T? FindObjectOfType<T>() where T : class => World.Current.FindObjectOfType<T>();
    public static List<T> FindObjectsOfType<T>() where T : class => World.Current.FindObjectsOfType<T>();
    public static GameObject Instantiate(Prefab prefab, Transform parent) => prefab.Instantiate(parent);

    internal void Attach(GameObject owner) => gameObject = owner;
    // a callback that throws is logged and the frame goes on: one faulty component must not end the game
    internal void RunAwake()
    {
        try { Awake(); }
        catch (Exception e) { Log.Error(e); }
    }

    // what a component reads from Input in its own callbacks is what reaches its object
    internal void RunStart()
    {
        using var _ = gameObject.world.Input.ReadAs(gameObject);
        try { Start(); }
        catch (Exception e) { Log.Error(e); }
    }

    internal void RunUpdate()
    {
        using var _ = gameObject.world.Input.ReadAs(gameObject);
        try { Update(); }
        catch (Exception e) { Log.Error(e); }
    }

    internal void RunFocus(bool hasFocus)
    {
        try { OnApplicationFocus(hasFocus); }
        catch (Exception e) { Log.Error(e); }
    }

    internal void RunQuit()
    {
        try { OnApplicationQuit(); }
        catch (Exception e) { Log.Error(e); }
    }

    internal void RunDestroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        try { OnDestroy(); }
        catch (Exception e) { Log.Error(e); }
    }
}
