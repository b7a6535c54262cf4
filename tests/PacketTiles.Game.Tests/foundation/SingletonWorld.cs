using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Foundation;

/// <summary>A run with a bare headless world and an empty screen to load; its singletons end with it.</summary>
public sealed class SingletonWorld : IDisposable
{
    public const string EmptyScreen = "Empty";

    readonly TestRun _run;

    /// <summary>A run on <paramref name="prefs"/>, a fresh store when none is given.</summary>
    public SingletonWorld(PreferenceStore? prefs = null)
    {
        _run = new TestRun(prefs: prefs);
        World.Screens.Register(EmptyScreen, static () => { });
    }

    public HeadlessBackend Backend => _run.Backend;
    public World World => _run.World;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step();
    }

    /// <summary>Loads a screen and runs the frame that applies the load.</summary>
    public void Load(string screen)
    {
        World.Screens.Load(screen);
        Step();
    }

    public int CountNamed(string name) => World.Objects.Count(o => o.IsAlive && o.name == name);

    public void Dispose() => _run.Dispose();
}
