using System.Diagnostics;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Toolkit;

/// <summary>A test run for the toolkit: frames by count, by game time, or until a real reply has been handled.</summary>
public sealed class ToolkitRun : IDisposable
{
    readonly TestRun _run;

    public ToolkitRun(RunAddresses? server = null, PreferenceStore? prefs = null) => _run = new TestRun(server: server, prefs: prefs);

    public TestRun Run => _run;
    public World World => _run.World;
    public HeadlessBackend Backend => _run.Backend;

    public void Step(int frames = 1) => _run.Step(frames);

    /// <summary>Runs frames until that much game time has passed.</summary>
    public void RunFor(float seconds)
    {
        var until = World.Clock.time + seconds;
        while (World.Clock.time < until - 1e-4f) World.Step();
    }

    /// <summary>Runs frames until the condition holds; replies of a real server come in real time.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20)) World.Step();
        Assert.True(done(), what + ": not after 20 s");
    }

    public bool Drawn(string text) => Backend.Renderer.Texts.Contains(text);

    public void Dispose() => _run.Dispose();
}
