using System.Collections;
using PacketTiles.Runtime;

namespace PacketTiles.Runtime.Tests.Core;

public class ClockTests
{
    sealed class Host : Component;

    // 2^18 s is where a float sum of 1/60 s frames starts to drift, 2^19 s where it stops; 604,800 s is a week
    [Theory]
    [InlineData(0f)]
    [InlineData(262_144f)]
    [InlineData(524_288f)]
    [InlineData(604_800f)]
    public void A_long_session_counts_frames_waits_and_timed_removals_as_the_first_minute_does(float sessionSoFar)
    {
        using var f = new WorldFixture();
        f.Step();
        // one frame as long as the session so far, instead of millions of short ones
        f.Backend.FrameLength = sessionSoFar;
        f.Step();
        f.Backend.FrameLength = HeadlessBackend.FrameSeconds;
        var start = Time.timeAsDouble;
        var host = new GameObject("h").AddComponent<Host>();
        int? waitedFrames = null;
        host.StartCoroutine(Wait());
        var doomed = new GameObject("doomed");
        f.World.Destroy(doomed, 0.25f);

        int? removedAfter = null;
        for (var frame = 1; frame <= 60; frame++)
        {
            f.Step();
            if (!doomed.IsAlive) removedAfter ??= frame;
        }

        Assert.Equal(1.0, Time.timeAsDouble - start, 1e-4);
        Assert.Equal(1.0, Time.unscaledTimeAsDouble - sessionSoFar, 1e-3);
        Assert.Equal(HeadlessBackend.FrameSeconds, Time.deltaTime);
        Assert.Equal((30, 15), (waitedFrames, removedAfter));

        IEnumerator Wait()
        {
            var at = Time.frameCount;
            yield return new WaitForSeconds(0.5f);
            waitedFrames = Time.frameCount - at;
        }
    }
}
