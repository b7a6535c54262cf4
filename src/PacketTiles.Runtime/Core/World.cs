using Microsoft.Extensions.DependencyInjection;

namespace PacketTiles.Runtime;

/// <summary>
/// All live objects, the frame loop that drives them and the registry of what lives beside them: a root for the
/// whole world and a scope per screen load. A world runs on one main thread at a time; <see cref="Current"/> is the
/// world of the calling flow of work, so worlds on other threads (tests side by side) never see each other.
/// </summary>
public sealed class World : IDisposable
{
    // flows into the tasks and pool work started from the world's thread, so their log and preferences are its own
    static readonly AsyncLocal<World?> CurrentWorld = new();

    // the longest frame step the game sees, so a stall (window dragged, debugger) does not jump the clock
    const float MaxDeltaTime = 0.25f;

    readonly List<GameObject> _objects = new();
    readonly List<Component> _components = new();
    readonly List<(GameObject obj, double at)> _timedDestroys = new();
    readonly List<GameObject> _pendingObjects = new();
    readonly List<Component> _pendingComponents = new();
    double _lastRealTime;
    bool _hadFocus = true;
    readonly FramePresenter _presenter;
    // a world made while another runs (a test's inner world) hands the current one back when disposed
    readonly World? _previous;
    readonly ServiceProvider _services;
    IServiceScope _screenScope;

    /// <summary>A world on <paramref name="backend"/>; <paramref name="register"/> adds what its registry holds beside the world itself.</summary>
    public World(IBackend backend, Action<IServiceCollection>? register = null)
    {
        Backend = backend;
        _presenter = new FramePresenter(backend);
        Input = new InputState(Ui);
        Routines = new RoutineScheduler(Clock);
        var services = new ServiceCollection();
        services.AddSingleton(this);
        services.AddScoped(typeof(ScreenSlot<>));
        register?.Invoke(services);
        _services = services.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = true });
        _screenScope = _services.CreateScope();
        _previous = CurrentWorld.Value;
        CurrentWorld.Value = this;
    }

    /// <summary>The world of this flow of work; null! when there is none.</summary>
    public static World Current => CurrentWorld.Value!;

    /// <summary>Whether this flow of work has a world.</summary>
    public static bool IsActive => CurrentWorld.Value != null;

    /// <summary>The registry's root: what lives as long as the world.</summary>
    public IServiceProvider Services => _services;

    /// <summary>The registry's scope of the screen on show; a screen load starts a new one.</summary>
    public IServiceProvider ScreenServices => _screenScope.ServiceProvider;

    /// <summary>The store <see cref="PlayerPrefs"/> reads and writes while this world is current: in memory unless given one.</summary>
    public PreferenceStore Prefs { get; init; } = new();

    /// <summary>Whether the world has ended: its registry is closed, and work still arriving for it finds nothing there.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>This world's switch for all log output, read by <see cref="Log.Enabled"/> on its threads.</summary>
    public bool LogEnabled { get; set; } = true;

    /// <summary>
    /// Makes this world the current one of the calling flow: a world made on a worker and stepped on the window's
    /// thread enters there, since a value set in a worker's flow does not come back to its caller.
    /// </summary>
    public void Enter() => CurrentWorld.Value = this;

    public IBackend Backend { get; }
    public Clock Clock { get; } = new();
    public InputState Input { get; }
    public TweenEngine Tweens { get; } = new();
    public RoutineScheduler Routines { get; }
    public ScreenManager Screens { get; } = new();
    public UiSystem Ui { get; } = new();
    // also asked for from a signal's thread
    volatile bool _quitRequested;
    public bool QuitRequested => _quitRequested;

    public IReadOnlyList<GameObject> Objects => _objects;

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Builds a screen at once, outside the frames: a run's first, so that its first frame starts it and draws it.</summary>
    public void LoadScreenNow(string name)
    {
        Screens.Load(name);
        Screens.ApplyPending(this);
    }

    /// <summary>Runs one frame: input, starts, updates, tweens, routines, removals and screen loads, drawing (presented only when it changed), saving.</summary>
    public void Step()
    {
        Enter();
        Input.Read(Backend);
        // the first frame starts the clocks at zero
        var now = Backend.RealTime;
        var delta = Clock.frameCount == 0 ? 0f : Backend.FixedDeltaTime ?? (float)Math.Min(now - _lastRealTime, MaxDeltaTime);
        _lastRealTime = now;
        Clock.Advance(delta, now);

        NotifyFocus();
        Ui.Layout(this);
        Ui.HandlePointer(Input);
        Ui.HandleKeys(Input);
        StartNewComponents();
        UpdateComponents();
        Tweens.Step(Clock.deltaTime, Clock.unscaledDeltaTime);
        Routines.Step();
        ProcessDestroys();
        Screens.ApplyPending(this);
        Backend.Audio.Update();

        var drawing = _presenter.Begin(Ui.ClearColor);
        Ui.Layout(this);
        Ui.Draw(this, drawing);
        _presenter.End();
        // written once the frame is on the screen: replacing the file (6 ms in the first frame) delays nothing a player sees
        Prefs.SaveIfChanged();
    }

    /// <summary>
    /// Tells every component the application is closing, writes the preferences, then destroys every object,
    /// so nothing of this world (a singleton's cached copy) looks alive to the next one.
    /// </summary>
    public void Shutdown()
    {
        Enter();
        ForEachLive(static c => c.RunQuit());
        Prefs.Save();
        foreach (var obj in _objects) obj.DestroyPending = true;
        RemoveMarked();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (CurrentWorld.Value == this) CurrentWorld.Value = _previous;
        _screenScope.Dispose();
        _services.Dispose();
    }

    // the screen's objects are gone: what it placed goes with them, and the next screen starts empty
    internal void BeginScreen()
    {
        _screenScope.Dispose();
        _screenScope = _services.CreateScope();
    }

    internal void Register(GameObject obj) => _objects.Add(obj);
    internal void Register(Component component) => _components.Add(component);

    public void Destroy(GameObject obj, float delaySeconds = 0f)
    {
        if (delaySeconds > 0f) { _timedDestroys.Add((obj, Clock.timeAsDouble + delaySeconds)); return; }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _pendingObjects.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.DestroyPending) return;
        component.DestroyPending = true;
        _pendingComponents.Add(component);
    }

    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.transform.parent != null) root = root.transform.parent.gameObject;
        root.IsPersistent = true;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && c.isActiveAndEnabled && !c.DestroyPending) return match;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
            if (c is T match && c.isActiveAndEnabled && !c.DestroyPending) found.Add(match);
        return found;
    }

    /// <summary>The object at a path from a root object ("GameCanvas/MainPanel/BtnPause"), or null.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var obj in _objects)
        {
            if (obj.transform.parent != null || obj.name != rootName || !obj.IsAlive) continue;
            if (slash < 0) return obj;
            if (obj.Find(path[(slash + 1)..]) is { } found) return found;
        }
        return null;
    }

    /// <summary>Removes every object not marked persistent, at once (a screen load).</summary>
    internal void DestroyNonPersistent()
    {
        foreach (var obj in _objects)
            if (obj.transform.parent == null && !obj.IsPersistent) obj.DestroyPending = true;
        RemoveMarked();
    }

    void NotifyFocus()
    {
        var hasFocus = Backend.IsFocused && !Backend.IsMinimized;
        if (hasFocus == _hadFocus) return;
        _hadFocus = hasFocus;
        TellFocus(hasFocus);
    }

    // a lambda in NotifyFocus would allocate its closure on every frame, focus changed or not
    void TellFocus(bool hasFocus) => ForEachLive(c => c.RunFocus(hasFocus));

    void StartNewComponents()
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started || c.DestroyPending || !c.isActiveAndEnabled) continue;
            c.Started = true;
            c.RunStart();
        }
    }

    void UpdateComponents()
    {
        // components added during this pass get their Start first, next frame
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started && !c.DestroyPending && c.isActiveAndEnabled) c.RunUpdate();
        }
    }

    void ForEachLive(Action<Component> call)
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
            if (_components[i].IsAlive && !_components[i].DestroyPending) call(_components[i]);
    }

    void ProcessDestroys()
    {
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timedDestroys[i];
            if (Clock.timeAsDouble < at && obj.IsAlive) continue;
            _timedDestroys.RemoveAt(i);
            if (obj.IsAlive) Destroy(obj);
        }
        if (_pendingObjects.Count == 0 && _pendingComponents.Count == 0) return;
        _pendingObjects.Clear();
        // indexed: an OnDestroy may destroy another component, which joins this pass
        for (var i = 0; i < _pendingComponents.Count; i++)
        {
            var c = _pendingComponents[i];
            c.RunDestroy();
            c.gameObject.RemoveComponent(c);
        }
        _pendingComponents.Clear();
        RemoveMarked();
    }

    // removes marked objects with their subtrees: OnDestroy first, then detach, then forget
    void RemoveMarked()
    {
        for (var i = 0; i < _objects.Count; i++)
            if (_objects[i].DestroyPending) Kill(_objects[i]);
        _objects.RemoveAll(static o => !o.IsAlive);
        _components.RemoveAll(static c => c.IsDestroyed || !c.gameObject.IsAlive);

        static void Kill(GameObject obj)
        {
            if (!obj.IsAlive) return;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++) components[i].RunDestroy();
            obj.MarkDead();
            var children = obj.transform.children;
            for (var i = 0; i < children.Count; i++) Kill(children[i].gameObject);
            if (obj.transform.parent is { } parent && parent.gameObject.IsAlive) obj.transform.DetachFromParent();
        }
    }
}
