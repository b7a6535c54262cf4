using System.Numerics;
using PacketTiles.Game.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>
/// The canvas the ads are drawn in, above everything else: the interstitial, the rewarded video and the splash
/// (full-screen, each capturing all input while it shows) and the banner and native ad (placed in a window
/// rectangle, capturing nothing). Every panel is hidden until the ad network puts its ad on show.
/// </summary>
public static partial class AdOverlay
{
    public const int SortingOrder = 1000;

    // the canvas holds the whole 1080 × 1920 reference in any window, so full-screen layouts keep within ±960
    const float TopRow = 660;

    public static AdOverlayView Build()
    {
        var canvas = UiBuilder.Canvas("AdCanvas", SortingOrder);
        // a wide window would crop a full-screen ad that followed its width, and with it the skip and close buttons
        canvas.keepsReferenceWhole = true;
        Component.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.transform;
        // drawn in this order: a full-screen ad covers the banner and a native ad too
        var banner = BuildBanner(root);
        var native = BuildNative(root);
        var interstitial = BuildInterstitial(root);
        var rewarded = BuildRewarded(root);
        var splash = BuildSplash(root);
        foreach (var text in canvas.gameObject.GetComponentsInChildren<Text>(includeInactive: true)) LangText.AddTo(text);
        return canvas.gameObject.AddComponent<AdOverlayView>(v =>
        {
            v.interstitial = interstitial;
            v.rewarded = rewarded;
            v.splash = splash;
            v.banner = banner;
            v.native = native;
        });
    }

    // hidden until its ad shows; a full-screen one hides the game from the player's keys, swipes and clicks
    static GameObject Panel(Transform root, string name, Vector2 size, Color color, bool fullScreen)
    {
        var image = UiBuilder.Panel(name, root, Vector2.Zero, size, color);
        image.gameObject.AddComponent<ScreenPanel>(p => p.capturesInput = fullScreen);
        image.gameObject.SetActive(false);
        return image.gameObject;
    }

    static GameObject FullScreen(Transform root, string name, Color color) => Panel(root, name, Theme.Cover, color, true);

    static Image AdTag(Transform parent, Vector2 position, float height, Color? color = null)
    {
        var tag = UiBuilder.Panel("AdTag", parent, position, new Vector2(height * 2, height), color ?? AdOverlayLook.Tag, height * 0.3f);
        tag.raycastTarget = false;
        UiBuilder.Label("Text", tag.transform, Vector2.Zero, new Vector2(height * 2, height), "广告", (int)(height * 0.56f), Color.white);
        return tag;
    }

    /// <summary>A tile of the game as the house ads' picture, in the board's colours for its value.</summary>
    static Image Tile(Transform parent, string name, Vector2 position, float side, int value)
    {
        var tile = UiBuilder.Panel(name, parent, position, new Vector2(side), AdOverlayLook.TileColor(value), side * 0.1f);
        tile.raycastTarget = false;
        UiBuilder.Label("Number", tile.transform, Vector2.Zero, new Vector2(side * 0.9f), value.ToString(), (int)(side * 0.3f),
            AdOverlayLook.DigitColor(value));
        return tile;
    }

    static Button CloseButton(Transform parent, Vector2 position) =>
        UiBuilder.Button("BtnClose", parent, position, new Vector2(110, 110), Theme.Secondary, icon: "close");
}
