using Microsoft.Extensions.Time.Testing;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Platform.Analytics;
using PacketTiles.Game.Tracking;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Tracking;

/// <summary>
/// A run for the tracking code: fresh analytics stand-ins in its own data folder, no user label, no TrackingIO key,
/// no Mivo registration, and a fake wall clock.
/// </summary>
public sealed class TrackingWorld : IDisposable
{
    readonly TestRun _run = new();

    public string Folder => _run.Folder;
    public FakeTimeProvider Clock => _run.Clock;
    public HeadlessBackend Backend => _run.Backend;
    public World World => _run.World;
    public DataTrackingManager Manager => DataTrackingManager.Instance;

    /// <summary>The recorded lines of one stand-in's file, in order; none when it has no file.</summary>
    public List<string> FileLines(AnalyticsService service) =>
        File.Exists(service.FilePath) ? File.ReadAllLines(service.FilePath).ToList() : [];

    public void Dispose() => _run.Dispose();
}

/// <summary>A tracker that notes what it gets, and how many SDK calls had been made when it got it.</summary>
public class RecordingTracker(List<string> order) : DataTracker
{
    public readonly List<(string name, string label, Dictionary<string, string>? parameters, int sdkCallsBefore)> Events = new();
    public readonly List<(string type, string level)> Levels = new();

    public void init(string parameters) => order.Add(GetType().Name + ".init");

    public virtual void trackEvent(string eventName, string label, Dictionary<string, string>? parameters)
    {
        order.Add(GetType().Name);
        Events.Add((eventName, label, parameters, AnalyticsSdks.All.Sum(s => s.Calls.Count)));
    }

    public void trackLevel(string type, string level) => Levels.Add((type, level));
}

public sealed class FirstTracker(List<string> order) : RecordingTracker(order);

public sealed class SecondTracker(List<string> order) : RecordingTracker(order);

public sealed class ThrowingTracker(List<string> order) : RecordingTracker(order)
{
    public override void trackEvent(string eventName, string label, Dictionary<string, string>? parameters)
    {
        base.trackEvent(eventName, label, parameters);
        throw new InvalidOperationException("tracker broke on " + eventName);
    }
}
