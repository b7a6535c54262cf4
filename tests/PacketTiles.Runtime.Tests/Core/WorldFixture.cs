/*
 * Gives the tests a world without a window and a component that records its callbacks.
 * WorldFixture joins backend and world, and Probe writes "tag.callback" lines that tests compare
 * with an expected list.
 */
using PacketTiles.Runtime;

namespace PacketTiles.Runtime.Tests.Core;

/// <summary>A world on the headless backend, stepped frame by frame.</summary>
public sealed class WorldFixture : IDisposable
{
    public WorldFixture(int width = 540, int height = 960)
    {
        Backend = new HeadlessBackend(width, height);
        // New objects join this world without being handed it, so a test makes the fixture before
        // its first GameObject.
        World = new World(Backend);
    }

    public HeadlessBackend Backend { get; }
    public World World { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every callback it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Starts as a private list, so a probe that is given no journal can still record.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "p";

    protected override void Awake() => Journal.Add(Tag + ".Awake");
    protected override void Start() => Journal.Add(Tag + ".Start");
    protected override void Update() => Journal.Add(Tag + ".Update");
    protected override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");
    protected override void OnApplicationFocus(bool hasFocus) => Journal.Add(Tag + ".Focus " + hasFocus);
}
