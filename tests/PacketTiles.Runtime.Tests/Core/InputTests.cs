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

        f.Backend.PointerPosition = new Vector2(100, 900);
        f.Step();
        f.Backend.PointerDown = true;
        f.Step();
        f.Step();
        f.Backend.PointerPosition = new Vector2(130, 900);
        f.Step();
        f.Backend.PointerDown = false;
        f.Step();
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

    [Fact]
    public void A_key_is_down_for_the_one_frame_it_was_pressed()
    {
        using var f = new WorldFixture();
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
