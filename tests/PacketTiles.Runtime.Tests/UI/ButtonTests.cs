/*
 * Checks how buttons turn pointer and keyboard input into clicks, focus and tint. The click tests
 * give each button a listener that appends its name to a list, then compare the whole list, so the
 * number and order of clicks count as well as the target. UiScene's pointer helpers step frames
 * themselves; a test that needs several changes within one frame writes to the backend directly.
 */
namespace PacketTiles.Runtime.Tests.UI;

public class ButtonTests
{
    [Theory]
    [InlineData("two buttons overlap", "Top")]
    [InlineData("an image covers the button", "")]
    [InlineData("an image that takes no raycasts covers the button", "Bottom")]
    [InlineData("the top button is disabled", "")]
    [InlineData("the top button's canvas group blocks nothing", "Bottom")]
    [InlineData("the top button's canvas group is not interactable", "")]
    public void The_topmost_interactive_element_under_the_pointer_gets_the_click(string layout, string clicked)
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        scene.AddButton("Bottom", 0, 0, 200, 100, clicks.Add);
        switch (layout)
        {
            case "two buttons overlap":
                scene.AddButton("Top", 50, 0, 200, 100, clicks.Add);
                break;
            case "an image covers the button":
                scene.Add<Image>("Cover", 0, 0, 60, 60);
                break;
            case "an image that takes no raycasts covers the button":
                scene.Add<Image>("Cover", 0, 0, 60, 60).raycastTarget = false;
                break;
            case "the top button is disabled":
                // A disabled button still takes the hit, so nothing is clicked: the click does not
                // fall through to Bottom.
                scene.AddButton("Top", 0, 0, 200, 100, clicks.Add).interactable = false;
                break;
            case "the top button's canvas group blocks nothing":
                var top = scene.AddButton("Top", 0, 0, 200, 100, clicks.Add);
                // The pointer passes through Top here, unlike the next case, where the group keeps
                // the hit but refuses the click.
                top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "the top button's canvas group is not interactable":
                scene.AddButton("Top", 0, 0, 200, 100, clicks.Add).gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
        }
        scene.Step();

        // x = 10 lies inside every element used above: Bottom spans -100 to 100, the shifted Top
        // -50 to 150 and Cover -30 to 30.
        scene.Click(10, 0);

        Assert.Equal(clicked, string.Join(",", clicks));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_one_click_where_it_happened()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        scene.AddButton("A", -200, 0, 100, 100, clicks.Add);
        scene.AddButton("B", 200, 0, 100, 100, clicks.Add);
        scene.PointAt(-200, 0);

        // the pointer rests over A, but the tap comes from B's place in the same poll
        scene.Backend.AddPointerEvent(new System.Numerics.Vector2(370, 480), true);
        // Both events are queued before a frame runs, at x = 270 + 200 / 2 = 370, while the
        // pointer itself rests at 170.
        scene.Backend.AddPointerEvent(new System.Numerics.Vector2(370, 480), false);
        // The extra frames would expose a repeated click or a late one on A.
        scene.Step(3);

        Assert.Equal(["B"], clicks);
    }

    [Fact]
    public void Pressing_on_one_button_and_releasing_on_another_clicks_neither()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        scene.AddButton("A", -200, 0, 100, 100, clicks.Add);
        scene.AddButton("B", 200, 0, 100, 100, clicks.Add);
        scene.Step();

        scene.Press(-200, 0);
        scene.Release(200, 0);
        // This complete click supplies the only entry expected below, and shows that the abandoned
        // press leaves B usable.
        scene.Click(200, 0);

        Assert.Equal(["B"], clicks);
    }

    [Fact]
    public void A_release_in_the_frame_the_window_grows_clicks_the_button_the_player_saw()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        scene.AddButton("A", 0, 0, 200, 100, clicks.Add);
        scene.Step();

        scene.Press(0, 0);
        // Set directly because Release steps a frame before letting go, which would split the
        // resize from the release. The pointer stays at pixel y 480 while the window's centre
        // moves from 480 to 500.
        scene.Backend.ScreenSize = new System.Numerics.Vector2(540, 1000);
        scene.Backend.PointerDown = false;
        scene.Step();

        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void A_clicked_or_selected_button_holds_the_focus_and_enter_or_space_clicks_it()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        var a = scene.AddButton("A", -200, 0, 100, 100, clicks.Add);
        scene.AddButton("B", 200, 0, 100, 100, clicks.Add);
        scene.Step();

        // Nothing has the focus yet, so this Enter adds no entry.
        scene.Keys(Key.Enter);
        scene.Click(-200, 0);
        scene.Keys(Key.Enter);
        scene.Keys(Key.Space);
        // A click outside both buttons drops the focus, so the Enter after it is lost.
        scene.Click(0, 300);
        scene.Keys(Key.Enter);
        scene.World.Find("Canvas/B")!.GetComponent<Button>()!.Select();
        scene.Keys(Key.Space);
        a.Select();
        // A was selected while enabled; disabling it must still stop the Enter that follows.
        a.interactable = false;
        scene.Keys(Key.Enter);

        Assert.Equal(["A", "A", "A", "B"], clicks);
    }

    [Fact]
    public void Click_from_code_does_nothing_while_the_button_is_disabled()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        var button = scene.AddButton("A", 0, 0, 100, 100, clicks.Add);

        // No frame is stepped in this test, so Click has to run the listeners before it returns.
        button.Click();
        button.interactable = false;
        button.Click();

        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void The_graphic_is_tinted_for_hover_press_and_disabled_without_touching_its_colour()
    {
        using var scene = new UiScene();
        var button = scene.AddButton("A", 0, 0, 100, 100, _ => { });
        var image = button.GetComponent<Image>()!;
        var gold = new Color(1f, 0.8f, 0.2f);
        image.color = gold;
        var tints = new List<Color>();
        scene.Step();

        scene.PointAt(300, 300);
        tints.Add(image.Tint);
        scene.PointAt(0, 0);
        tints.Add(image.Tint);
        scene.Press(0, 0);
        tints.Add(image.Tint);
        // The pointer is let go but stays over the button, so the last reading shows that disabled
        // wins over hover.
        scene.Release(0, 0);
        button.interactable = false;
        scene.Step();
        tints.Add(image.Tint);

        var colors = ColorBlock.defaultColorBlock;
        Assert.Equal([colors.normalColor, colors.highlightedColor, colors.pressedColor, colors.disabledColor], tints);
        Assert.Equal(gold, image.color);
    }
}
