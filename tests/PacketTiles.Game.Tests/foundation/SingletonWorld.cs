using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Foundation;

/// <summary>
/// A bare headless world with an empty screen to load; shut down at the end, so no singleton of this world
/// looks alive to the next test.
/// </summary>
public sealed class SingletonWorld : IDisposable
{
    public const string EmptyScreen = "Empty";

    public SingletonWorld()
    {
        Backend = new HeadlessBackend();
        World = new World(Backend);
        World.Screens.Register(EmptyScreen, static () => { });
    }

    public HeadlessBackend Backend { get; }
    public World World { get; }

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

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
    }
}
