/*
 * Drives pointer and key input through the headless backend and checks what a component sees in
 * each stepped frame. TouchReader notes the single touch's phase and position in its Update, into
 * a list the test holds, so the list shows both the order of phases and the frames without a
 * touch, which add nothing. Pointer input is set either as a state between steps or as a queue of
 * events before them.
 */
using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Runtime.Tests.Core;

public class InputTests
{
    [Fact]
    public void The_mouse_is_one_finger_with_phases_in_bottom_left_pixels()
    {
        using var f = new WorldFixture(540, 960);
        var phases = new List<(TouchPhase phase, Vector2 position)>();
        new GameObject("reader").AddComponent<TouchReader>(r => r.Seen = phases);

        // The backend counts y from the top and touches count it from the bottom, so in a 960-high
        // window 900 becomes 60. This step has no press and must add no entry.
        f.Backend.PointerPosition = new Vector2(100, 900);
        f.Step();
        f.Backend.PointerDown = true;
        f.Step();
        // Nothing changed since the press, so this frame gives Stationary.
        f.Step();
        f.Backend.PointerPosition = new Vector2(130, 900);
        f.Step();
        f.Backend.PointerDown = false;
        f.Step();
        // The finger is gone after its Ended frame, so a fifth entry here would fail the test.
        f.Step();

        Assert.Equal(
            [
                (TouchPhase.Began, new Vector2(100, 60)),
                (TouchPhase.Stationary, new Vector2(100, 60)),
                (TouchPhase.Moved, new Vector2(130, 60)),
                (TouchPhase.Ended, new Vector2(130, 60)),
            ],
            phases);
    }

    // events of one poll, as a touchpad or a quick hand sends them between two frames: "d" press or drag, "u" release,
    // at top-left pixels; every edge gets a frame of its own, where it happened
    [Theory]
    [InlineData("tap", "d100,900 u100,900", "Began 100,60|Ended 100,60")]
    [InlineData("flick", "d100,900 d150,900 d300,900 u300,900", "Began 100,60|Moved 300,60|Ended 300,60")]
    [InlineData("release away from the press", "d100,900 u160,900", "Began 100,60|Moved 160,60|Ended 160,60")]
    [InlineData("two taps", "d100,900 u100,900 d200,800 u200,800", "Began 100,60|Ended 100,60|Began 200,160|Ended 200,160")]
    [InlineData("hover, then a tap", "u50,50 u100,900 d100,900 u100,900", "Began 100,60|Ended 100,60")]
    public void Events_between_two_frames_keep_every_press_and_release(string _, string events, string expected)
    {
        using var f = new WorldFixture(540, 960);
        var phases = new List<(TouchPhase phase, Vector2 position)>();
        new GameObject("reader").AddComponent<TouchReader>(r => r.Seen = phases);
        f.Step();

        // In the flick, the first "d" is the press and the two drags after it merge into one Moved
        // at the last position, 300.
        foreach (var e in events.Split(' '))
        {
            var xy = e[1..].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // An "u" with no press before it, as in the hover case, must produce no phase.
            f.Backend.AddPointerEvent(new Vector2(xy[0], xy[1]), e[0] == 'd');
        }
        // Two taps need four frames, one for each edge; the spare steps would expose a repeated or
        // late phase.
        f.Step(6);

        Assert.Equal(expected, string.Join("|", phases.Select(p => $"{p.phase} {p.position.X},{p.position.Y}")));
    }

    [Fact]
    public void A_key_is_down_for_the_one_frame_it_was_pressed()
    {
        using var f = new WorldFixture();
        // The press is made before the step, so the first frame reports it and the next must not,
        // though no release is sent.
        f.Backend.PressKey(Key.Left);
        f.Step();
        Assert.True(Input.GetKeyDown(Key.Left));
        f.Step();
        Assert.False(Input.GetKeyDown(Key.Left));
    }

    sealed class TouchReader : Component
    {
        public List<(TouchPhase, Vector2)> Seen { get; set; } = new();

        protected override void Update()
        {
            if (Input.touchCount == 1) Seen.Add((Input.GetTouch(0).phase, Input.GetTouch(0).position));
        }
    }
}
