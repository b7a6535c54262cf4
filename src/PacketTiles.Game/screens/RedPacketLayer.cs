using System.Numerics;
using PacketTiles.Game.Config;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;
using static PacketTiles.Game.Screens.RedPacketLayerLook;

namespace PacketTiles.Game.Screens;

/// <summary>
/// The red-packet layer under <c>RedCanvas</c>: the entry icons at RedPacket/Parent/GetAD and GetCash,
/// the packet panels, the cash-out forms and the tips. Built once at start; it survives screen reloads.
/// </summary>
public static partial class RedPacketLayer
{
    /// <summary>Above the board canvas, below the ad overlay.</summary>
    public const int SortingOrder = 10;

    // where the board's anchor puts the icons, so they start there before the anchor routine runs
    static readonly Vector2 IconPlace = new(-360, 490);

    public static RedPacketManager Build()
    {
        var canvas = UiBuilder.Canvas("RedCanvas", SortingOrder).transform;
        var holder = new GameObject("RedPacketManager", canvas);
        var root = UiBuilder.Node("RedPacket", canvas, Vector2.Zero, new Vector2(1080, 1920));
        var parts = new List<Action<RedPacketManager>> { m => m.RedEnvelope = root };
        parts.Add(BuildEntryIcons(root.transform));
        parts.Add(BuildMask(root.transform));
        parts.Add(BuildWaitOpen(root.transform));
        parts.Add(BuildHaveOpen(root.transform));
        parts.Add(BuildHaveOne(root.transform));
        parts.Add(BuildCashTips(root.transform));
        parts.Add(BuildFillInfo(root.transform));
        parts.Add(BuildSubInfo(root.transform));
        parts.Add(BuildCashRecord(root.transform));
        BuildBubble(canvas);
        BuildTips(canvas);
        Localize(canvas);
        return holder.AddComponent<RedPacketManager>(m => parts.ForEach(part => part(m)));
    }

    // the layout's texts are the Chinese keys of the language tables; a label shrinks rather than run out of its
    // box (English is longer), but what a field shows keeps its size while the player types
    static void Localize(Transform canvas)
    {
        var typed = canvas.gameObject.GetComponentsInChildren<InputField>(includeInactive: true).Select(f => f.textComponent).ToHashSet();
        foreach (var text in canvas.gameObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            LangText.AddTo(text);
            if (typed.Contains(text)) continue;
            text.resizeTextForBestFit = true;
            text.resizeTextMaxSize = text.fontSize;
            text.resizeTextMinSize = Math.Max(1, text.fontSize / 2);
        }
    }

    static Action<RedPacketManager> BuildEntryIcons(Transform root)
    {
        var parent = UiBuilder.Node("Parent", root, Vector2.Zero, Vector2.Zero).transform;

        var getAD = EntryButton("GetAD", parent);
        UiBuilder.Icon("Icon", getAD.transform, new Vector2(0, 20), new Vector2(160, 200), "redpacket", Color.white);
        Caption(getAD.transform, "拆红包");
        var videoBadge = VideoBadge(getAD.transform, new Vector2(75, 95), 76);

        var getCash = EntryButton("GetCash", parent);
        UiBuilder.Panel("Coin", getCash.transform, new Vector2(0, 30), new Vector2(170, 170), Envelope, 85).raycastTarget = false;
        UiBuilder.Icon("Icon", getCash.transform, new Vector2(0, 30), new Vector2(120, 120), "coin", Gold);
        var cashNum = Caption(getCash.transform, "");
        var offlineMark = OfflineMark(getCash.transform);

        return m =>
        {
            m.getAD = getAD.gameObject;
            m.getAdButton = getAD;
            m.getCash = getCash.gameObject;
            m.getCashButton = getCash;
            m.cashNum = cashNum;
            m.GetADVideoMark = videoBadge;
            m.GetCashOfflineMark = offlineMark;
        };
    }

    // a grey tag beside the coin, white on grey (4.7:1): the balance is the stored one, the server is away; it lies in
    // the free room before the score row, where no tip or button of the board covers it
    static GameObject OfflineMark(Transform icon)
    {
        var tag = UiBuilder.Panel("OfflineMark", icon, new Vector2(190, 30), new Vector2(190, 62), Muted, 31);
        tag.raycastTarget = false;
        UiBuilder.Label("Text", tag.transform, Vector2.Zero, new Vector2(174, 54), "离线", 40, Color.white);
        tag.gameObject.SetActive(false);
        return tag.gameObject;
    }

    /// <summary>A round play mark: opening this packet asks for a video first.</summary>
    static GameObject VideoBadge(Transform parent, Vector2 position, float side)
    {
        var badge = UiBuilder.Panel("VideoMark", parent, position, new Vector2(side, side), Deep, side / 2);
        badge.raycastTarget = false;
        UiBuilder.Icon("Icon", badge.transform, new Vector2(side * 0.05f, 0), new Vector2(side * 0.55f, side * 0.55f), "play", Gold);
        return badge.gameObject;
    }

    // a transparent hit area, so the whole icon and its caption take the click: nothing drawn on it catches clicks
    static Button EntryButton(string name, Transform parent)
    {
        var area = UiBuilder.Panel(name, parent, IconPlace, new Vector2(220, 270), Color.clear);
        var button = area.gameObject.AddComponent<Button>();
        button.targetGraphic = area;
        return button;
    }

    // a gold pill under the icon, deep red on gold (5.9:1): it reads at the icon's small size
    static Text Caption(Transform icon, string text)
    {
        UiBuilder.Panel("CaptionBg", icon, new Vector2(0, -105), new Vector2(220, 72), Gold, 36).raycastTarget = false;
        return UiBuilder.Label("Caption", icon, new Vector2(0, -105), new Vector2(204, 66), text, 50, Deep);
    }

    static Action<RedPacketManager> BuildMask(Transform root)
    {
        // large enough to cover a canvas stretched to any window shape; it also stops clicks reaching the board
        var mask = UiBuilder.Panel("mask", root, Vector2.Zero, new Vector2(4000, 6000), Dim);
        return m => m.mask = mask.gameObject;
    }

    /// <summary>A panel object the automation can list when visible; while shown, nothing below it gets input.</summary>
    static GameObject PanelNode(string name, Transform root, Vector2 position, Vector2 size)
    {
        var panel = UiBuilder.Node(name, root, position, size);
        panel.AddComponent<ScreenPanel>(p => p.capturesInput = true);
        return panel;
    }

    /// <summary>Esc on the panel does what its close button does.</summary>
    static void CloseOnEscape(GameObject panel, Action close) => panel.GetComponent<ScreenPanel>()!.onEscape = close;

    static Button CloseButton(Transform parent, Vector2 position, Color tint) =>
        UiBuilder.Button("Close", parent, position, new Vector2(100, 100), Color.clear, icon: "close", captionColor: tint);
}
