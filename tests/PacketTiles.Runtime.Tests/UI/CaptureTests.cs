/*
 * Checks that a capturing ScreenPanel keeps input from what lies beneath it and leaves alone what
 * lies inside or above it. Layout builds a scene with the panel on the lower canvas and one
 * element placed according to Place. One test puts a Reader on the element, which notes what Input
 * reports in its update and its coroutine; the other puts a Button there and counts clicks and
 * Enter presses.
 */
using System.Collections;
using System.Numerics;

namespace PacketTiles.Runtime.Tests.UI;

/// <summary>
/// A capturing panel that covers the lower of two canvases: what reaches an element (keys, touches, clicks, the
/// focused element's keys) depends only on where the element lies against it.
/// </summary>
public class CaptureTests
{
    public enum Place { InsidePanel, BelowOnItsCanvas, AfterItOnItsCanvas, CanvasAbove, YieldingPanelAbove, NoCanvas }

    /// <summary>
    /// The last three cases hide the panel and show that the same places then receive input, so it
    /// is the panel that blocks and not the placement.
    /// </summary>
    [Theory]
    [InlineData(Place.InsidePanel, true, true)]
    [InlineData(Place.BelowOnItsCanvas, true, false)]
    [InlineData(Place.AfterItOnItsCanvas, true, false)]
    [InlineData(Place.CanvasAbove, true, true)]
    [InlineData(Place.YieldingPanelAbove, true, false)]
    [InlineData(Place.NoCanvas, true, false)]
    [InlineData(Place.BelowOnItsCanvas, false, true)]
    [InlineData(Place.YieldingPanelAbove, false, true)]
    [InlineData(Place.NoCanvas, false, true)]
    public void A_component_and_its_routines_read_keys_and_touches_only_where_no_capturing_panel_lies_above(Place place, bool panelShown, bool reaches)
    {
        using var layout = new Layout(place, panelShown);
        var reader = layout.Element.AddComponent<Reader>();
        // Lets the reader start its routine before any input arrives, so that the next step runs
        // both update and routine with the key and touch present.
        layout.Scene.Step();

        layout.Scene.Backend.PressKey(Key.Right);
        layout.Scene.Backend.PointerPosition = new Vector2(20, 20);
        layout.Scene.Backend.PointerDown = true;
        layout.Scene.Step();

        Assert.Equal((reaches, reaches), reader.InUpdate);
        Assert.Equal((reaches, reaches), reader.InRoutine);
    }

    [Theory]
    [InlineData(Place.InsidePanel, true)]
    [InlineData(Place.BelowOnItsCanvas, false)]
    [InlineData(Place.AfterItOnItsCanvas, false)]
    [InlineData(Place.CanvasAbove, true)]
    [InlineData(Place.YieldingPanelAbove, false)]
    public void A_button_takes_a_click_and_when_focused_enter_only_where_no_capturing_panel_lies_above(Place place, bool reaches)
    {
        using var layout = new Layout(place, panelShown: true);
        var clicks = new List<string>();
        layout.Element.AddComponent<Image>();
        var button = layout.Element.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add("click"));
        layout.Scene.Step();

        layout.Scene.Click(0, 0);
        // Focus is given in code, so the button holds it even where the click was blocked. Enter
        // is thus tested separately: both arriving makes 2, neither makes 0.
        button.Select();
        layout.Scene.Keys(Key.Enter);
        Assert.Equal(reaches ? 2 : 0, clicks.Count);

        // Hiding the panel would hide this button along with it.
        if (place == Place.InsidePanel) return;
        // it kept the focus: once the panel is gone, Enter reaches it
        layout.Panel.gameObject.SetActive(false);
        layout.Scene.Step();
        layout.Scene.Keys(Key.Enter);
        // One more Enter on top of the earlier count: 2 + 1 where input reached before, 0 + 1
        // where it was blocked.
        Assert.Equal(reaches ? 3 : 1, clicks.Count);
    }

    /// <summary>The panel, full size on the lower canvas, and an element 200 units square at the centre, placed as asked.</summary>
    sealed class Layout : IDisposable
    {
        public Layout(Place place, bool panelShown)
        {
            var high = new GameObject("High").AddComponent<Canvas>();
            high.sortingOrder = 10;
            // Order of creation decides what lies above on the same canvas, so this element must
            // be added before the panel, and the other placements after it.
            if (place == Place.BelowOnItsCanvas) Element = Scene.Add("Element", 0, 0, 200, 200);
            Panel = Scene.Add("Panel", 0, 0, 1080, 1920).AddComponent<ScreenPanel>();
            Panel.capturesInput = true;
            Panel.gameObject.AddComponent<Image>();
            Panel.gameObject.SetActive(panelShown);
            // The first arm hands back the element made above; the fallback, NoCanvas, is a bare
            // object with no parent.
            Element = place switch
            {
                Place.BelowOnItsCanvas => Element!,
                Place.InsidePanel => Scene.Add("Element", 0, 0, 200, 200, Panel.gameObject),
                Place.AfterItOnItsCanvas => Scene.Add("Element", 0, 0, 200, 200),
                Place.CanvasAbove => Scene.Add("Element", 0, 0, 200, 200, high.gameObject),
                Place.YieldingPanelAbove => Scene.Add("Element", 0, 0, 200, 200, Yielding(high)),
                _ => new GameObject("Element"),
            };
        }

        public UiScene Scene { get; } = new();
        public ScreenPanel Panel { get; }
        public GameObject Element { get; }

        /// <summary>
        /// The strip is on the upper canvas, yet its panel gives way to captures, so an element
        /// inside it is blocked like one below the capturing panel.
        /// </summary>
        GameObject Yielding(Canvas high)
        {
            var strip = Scene.Add("Strip", 0, 0, 1080, 300, high.gameObject);
            strip.AddComponent<ScreenPanel>().yieldsToCaptures = true;
            return strip;
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>Whether the right arrow and a touch reached it this frame, in its update and in its routine.</summary>
    sealed class Reader : Component
    {
        /// <summary>
        /// Overwritten each frame, so a test reads the result of its latest step.
        /// </summary>
        public (bool key, bool touch) InUpdate { get; private set; }
        public (bool key, bool touch) InRoutine { get; private set; }

        protected override void Start() => StartCoroutine(Read());

        protected override void Update() => InUpdate = Seen();

        IEnumerator Read()
        {
            // Looks once per frame for as long as the routine runs, matching Update.
            while (true)
            {
                InRoutine = Seen();
                yield return null;
            }
        }

        /// <summary>
        /// Takes no component: the same static Input calls answer differently depending on whose
        /// update or routine is running, which is what the test relies on.
        /// </summary>
        static (bool, bool) Seen() => (Input.GetKeyDown(Key.Right) || Input.GetKey(Key.Right), Input.touchCount > 0);
    }
}
