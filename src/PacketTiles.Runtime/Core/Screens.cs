/*
 * Swaps screens by name: a load only records the name, and the world applies it late in its frame
 * step, after routines and removals but before drawing. The static classes forward to the calling
 * flow's current world.
 */
namespace PacketTiles.Runtime;

/// <summary>Named screen builders; a load takes effect at the end of the frame.</summary>
public sealed class ScreenManager
{
    readonly Dictionary<string, Action> _builders = new();
    /// <summary>
    /// One slot, so the last request before it is applied wins.
    /// </summary>
    string? _pending;

    public string? Current { get; private set; }

    public void Register(string name, Action build) => _builders[name] = build;

    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No screen named '{name}'.", nameof(name));
        _pending = name;
    }

    public void ReloadCurrent()
    {
        // Does nothing until a first screen has been applied.
        if (Current != null) _pending = Current;
    }

    internal void ApplyPending(World world)
    {
        if (_pending is not { } name) return;
        // Cleared first, so a load requested by an OnDestroy or the builder below stays pending
        // for the next apply.
        _pending = null;
        // Old objects go before their scope is disposed, so their OnDestroy can still reach its
        // services.
        world.DestroyNonPersistent();
        world.BeginScreen();
        Current = name;
        _builders[name]();
    }
}

/// <summary>Screen loads of the running world.</summary>
public static class Screens
{
    public static void Load(string name) => World.Current.Screens.Load(name);
    public static void ReloadCurrent() => World.Current.Screens.ReloadCurrent();
    public static string? Current => World.Current.Screens.Current;
}

/// <summary>Application-level requests of the running world.</summary>
public static class Application
{
    /// <summary>
    /// Only sets a flag; the current frame runs on.
    /// </summary>
    public static void Quit() => World.Current.RequestQuit();
    public static bool isQuitting => World.Current.QuitRequested;
}
