/*
 * Each builder lays out one hidden panel, which Build makes once and passes to AdOverlayView. The
 * view then finds the parts by name, with paths such as Countdown/Seconds, Video/Tile/Number and
 * Ring/Fill, so a renamed or re-parented child has to change there too. It also fills the labels
 * made empty here and switches the parts made inactive. Later children are drawn over earlier
 * ones, so the order of calls matters where parts overlap.
 */
using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>The full-screen house ads: the interstitial, the rewarded video and the splash.</summary>
public static partial class AdOverlay
{
    /// <summary>A card with the offer; its close button appears after a short wait, counted down where it will be.</summary>
    static GameObject BuildInterstitial(Transform root)
    {
        var panel = FullScreen(root, "Interstitial", AdOverlayLook.Stage);
        var t = panel.transform;
        UiBuilder.Panel("Card", t, new Vector2(0, -20), new Vector2(900, 1300), Theme.Card, Theme.CardRadius);
        AdTag(t, new Vector2(-360, 580), 60);
        Tile(t, "Picture", new Vector2(0, 250), 400, 32);
        UiBuilder.Label("Headline", t, new Vector2(0, -70), new Vector2(820, 110), "PacketTiles", 84, Theme.DarkText);
        UiBuilder.Label("Body", t, new Vector2(0, -180), new Vector2(800, 80), "休息一下，马上回来继续合成！", 44, Theme.Secondary);
        UiBuilder.Button("BtnOffer", t, new Vector2(0, -420), new Vector2(560, 130), Theme.Accent, "了解更多", 52);
        // The countdown and the close button share one spot, and the view keeps one of them
        // active: the countdown while seconds remain, the button at zero. Escape closes the ad
        // only while the button is active.
        var countdown = UiBuilder.Panel("Countdown", t, new Vector2(370, TopRow), new Vector2(96, 96), AdOverlayLook.Tag, 48);
        countdown.raycastTarget = false;
        UiBuilder.Label("Seconds", countdown.transform, Vector2.Zero, new Vector2(96, 96), "", 48, Color.white);
        CloseButton(t, new Vector2(370, TopRow)).gameObject.SetActive(false);
        return panel;
    }

    /// <summary>The "video": a tile that doubles every second, a ring that fills up to the reward, a close button all along.</summary>
    static GameObject BuildRewarded(Transform root)
    {
        var panel = FullScreen(root, "Rewarded", AdOverlayLook.VideoStage);
        var t = panel.transform;
        AdTag(t, new Vector2(-400, TopRow), 60, AdOverlayLook.Ring);
        CloseButton(t, new Vector2(400, TopRow));
        var screen = UiBuilder.Panel("Video", t, new Vector2(0, 130), new Vector2(960, 860), AdOverlayLook.Screen, 40).transform;
        screen.gameObject.GetComponent<Image>()!.raycastTarget = false;
        // The view rewrites the value as 2 << whole seconds played: 2 at the start, 16 after 3 s.
        Tile(screen, "Tile", Vector2.Zero, 420, 2);
        UiBuilder.Label("Headline", screen, new Vector2(0, -340), new Vector2(900, 90), "PacketTiles", 64, AdOverlayLook.Pale);

        // Three stacked discs make the ring: a faint track, the radial fill, and a 160 hole in the
        // opaque stage colour that leaves a band 20 wide. The hole must come after the fill to
        // cover its middle.
        var ring = UiBuilder.Panel("Ring", t, new Vector2(0, -440), new Vector2(200, 200), AdOverlayLook.Ring, 100).transform;
        ring.gameObject.GetComponent<Image>()!.raycastTarget = false;
        var fill = UiBuilder.Panel("Fill", ring, Vector2.Zero, new Vector2(200, 200), Theme.Accent, 100);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        UiBuilder.Panel("Hole", ring, Vector2.Zero, new Vector2(160, 160), AdOverlayLook.VideoStage, 80).raycastTarget = false;
        UiBuilder.Label("Seconds", ring, Vector2.Zero, new Vector2(160, 160), "", 72, Color.white);
        // Takes the place of the seconds, which the view empties once the reward is earned.
        UiBuilder.Icon("Coin", ring, Vector2.Zero, new Vector2(100, 100), "coin", Theme.Star).gameObject.SetActive(false);
        UiBuilder.Label("Pending", t, new Vector2(0, -600), new Vector2(960, 80), "看完视频即可获得奖励", 44, AdOverlayLook.Pale);
        UiBuilder.Label("Earned", t, new Vector2(0, -600), new Vector2(960, 80), "奖励已获得，可以关闭了", 44, Theme.Star)
            .gameObject.SetActive(false);
        return panel;
    }

    /// <summary>The game's colours full screen, four tiles and the name; the skip button counts down the seconds left.</summary>
    static GameObject BuildSplash(Transform root)
    {
        var panel = FullScreen(root, "Splash", Theme.Background);
        var t = panel.transform;
        var logo = UiBuilder.Panel("Logo", t, new Vector2(0, 220), new Vector2(520, 520), Theme.Board, 48).transform;
        logo.gameObject.GetComponent<Image>()!.raycastTarget = false;
        int[] values = [2, 4, 8, 16];
        // i % 2 picks the column and i < 2 the upper row, so 2 and 4 sit above 8 and 16. Centres
        // 244 apart with sides of 220 leave gaps of 24.
        for (var i = 0; i < values.Length; i++)
            Tile(logo, "Tile" + values[i], new Vector2(i % 2 == 0 ? -122 : 122, i < 2 ? 122 : -122), 220, values[i]);
        UiBuilder.Label("Title", t, new Vector2(0, -160), new Vector2(900, 140), "PacketTiles", 110, Theme.DarkText);
        UiBuilder.Label("Tagline", t, new Vector2(0, -280), new Vector2(900, 80), "滑动方块 · 合成数字", 48, Theme.Secondary);
        AdTag(t, new Vector2(-400, TopRow), 60);
        var skip = UiBuilder.Button("BtnSkip", t, new Vector2(360, TopRow), new Vector2(240, 100), AdOverlayLook.Tag).transform;
        UiBuilder.Label("Text", skip, new Vector2(-30, 0), new Vector2(130, 90), "跳过", 44, Color.white);
        // A label apart from the word, so the view rewrites just the number, which it holds at 1
        // or more.
        UiBuilder.Label("Seconds", skip, new Vector2(70, 0), new Vector2(60, 90), "", 44, Color.white);
        return panel;
    }
}
