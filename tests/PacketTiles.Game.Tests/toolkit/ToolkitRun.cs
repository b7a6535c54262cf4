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

    public void RunFor(float seconds) => _run.RunFor(seconds);

    public void StepUntil(Func<bool> done, string what) => _run.StepUntil(done, what);

    public bool Drawn(string text) => Backend.Renderer.Texts.Contains(text);

    public void Dispose() => _run.Dispose();
}
