/*
 * Builds the red envelope in its sealed and opened states, and the banner that announces a waiting
 * packet. As with the dialogs, each builder creates its nodes straight away and returns an action
 * that later hands them to the RedPacketManager. Both envelope states share one size, one body and
 * one close-button position, so switching from one panel to the other keeps the envelope in place.
 * Progress also serves the low-balance notice.
 */
using System.Numerics;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;
using static PacketTiles.Game.Screens.RedPacketLayerLook;

namespace PacketTiles.Game.Screens;

public static partial class RedPacketLayer
{
    /// <summary>
    /// Shown on both envelope states: at size 36 in a box 120 high when sealed, at size 32 in a
    /// single line of 56 when opened.
    /// </summary>
    const string PacketTip = "合成更大的数字，就有机会获得现金红包";
    static readonly Vector2 EnvelopeSize = new(760, 1060);
    // inside the envelope's corner, so a form over the envelope covers it
    static readonly Vector2 EnvelopeClose = new(310, 460);

    static Action<RedPacketManager> BuildWaitOpen(Transform root)
    {
        var panel = PanelNode("waitOpen", root, Vector2.Zero, EnvelopeSize);
        var body = EnvelopeBody(panel.transform);
        var desc = UiBuilder.Label("waitOpenDesc", body, new Vector2(0, 270), new Vector2(700, 340), "", 60, Color.white);
        // Lets the description carry markup, which would otherwise appear as plain characters.
        desc.supportRichText = true;
        // A corner radius of half the side makes a circle. The ring is 290 wide and the button
        // over it 260, so 15 units of gold show all round.
        UiBuilder.Panel("SealRing", body, new Vector2(0, -60), new Vector2(290, 290), Gold, 145);
        // The corner radius is set afterwards through the target graphic; the cast relies on that
        // graphic being an Image and throws if it is another type.
        var open = UiBuilder.Button("waitOpenClickButton", body, new Vector2(0, -60), new Vector2(260, 260), Seal,
            "开", 130, Deep);
        ((Image)open.targetGraphic!).cornerRadius = 130;
        var video = VideoMark(body, new Vector2(0, -275));
        var tip = UiBuilder.Label("getRedPacketTip1", body, new Vector2(0, -410), new Vector2(680, 120), PacketTip, 36, Color.white);
        // Placed on the panel after the body, so it lies over the envelope, 70 in from its right
        // and top edges.
        var close = CloseButton(panel.transform, EnvelopeClose, Color.white);
        return m =>
        {
            m.waitOpen = panel;
            m.waitOpenDesc = desc;
            m.waitOpenClickButton = open;
            m.getRedPacketTip1 = tip;
            m.waitOpenCloseButton = close;
            m.WaitOpenVideoMark = video;
            CloseOnEscape(panel, m.CloseRedEnvelope);
        };
    }

    // a dark pill under the seal: this open button plays a video first
    static GameObject VideoMark(Transform body, Vector2 position)
    {
        // The radius is half the height, which rounds the ends fully. The icon ends at -165 and
        // the text starts at -160, so a wider icon would touch it.
        var pill = UiBuilder.Panel("VideoMark", body, position, new Vector2(460, 76), Deep, 38);
        pill.raycastTarget = false;
        UiBuilder.Icon("Icon", pill.transform, new Vector2(-185, 0), new Vector2(40, 40), "play", Gold);
        UiBuilder.Label("Text", pill.transform, new Vector2(25, 0), new Vector2(370, 64), "看视频开红包", 38, Color.white);
        // Returning the root object lets the manager show or hide the pill, icon and text as one.
        return pill.gameObject;
    }

    static Action<RedPacketManager> BuildHaveOpen(Transform root)
    {
        var panel = PanelNode("haveOpen", root, Vector2.Zero, EnvelopeSize);
        var body = EnvelopeBody(panel.transform);
        // The balance and the amount hang on the panel, while the progress bar and cash-out button
        // hang on the envelope body; moving the body alone would leave these two behind.
        var balance = UiBuilder.Label("allRedNum", panel.transform, new Vector2(0, 280), new Vector2(700, 90), "", 52, Color.white);
        var amount = UiBuilder.Label("currRedNum", panel.transform, new Vector2(0, 110), new Vector2(700, 200), "", 130, Gold);
        var progress = Progress(body, "cashProgress", new Vector2(0, -125), 560, Color.white, Deep);
        var cashOut = UiBuilder.Button("haveOpenGetCashButton", body, new Vector2(0, -265), new Vector2(440, 120), Gold,
            "提现", 60, Deep);
        // The manager gets both this holder and the button inside it, so the entry can be hidden
        // through the holder while the button keeps its own state.
        var recordHolder = UiBuilder.Node("cashRecordBtn", body, new Vector2(0, -395), new Vector2(360, 84));
        var record = UiBuilder.Button("getCashRecordButton", recordHolder.transform, Vector2.Zero, new Vector2(360, 84),
            Deep, "提现记录", 42, Gold);
        // The box ends at -520, only 10 above the envelope's lower edge at -530, so there is no
        // room for a second line.
        var tip = UiBuilder.Label("getRedPacketTip2", body, new Vector2(0, -492), new Vector2(680, 56), PacketTip, 32, Color.white);
        var close = CloseButton(panel.transform, EnvelopeClose, Color.white);
        return m =>
        {
            m.haveOpen = panel;
            m.allRedNum = balance;
            m.currRedNum = amount;
            m.haveOpenGetCashButton = cashOut;
            m.cashRecordBtn = recordHolder;
            m.getCashRecordButton = record;
            m.getRedPacketTip2 = tip;
            m.haveOpenCloseButton = close;
            m.BalanceProgress = progress;
            CloseOnEscape(panel, m.CloseRedEnvelope);
        };
    }

    /// <summary>The figures toward a cash-out over a bar that fills up to it.</summary>
    static CashProgress Progress(Transform parent, string name, Vector2 position, float width, Color text, Color track)
    {
        var node = UiBuilder.Node(name, parent, position, new Vector2(width, 110));
        var label = UiBuilder.Label("Text", node.transform, new Vector2(0, 22), new Vector2(width, 56), "", 38, text);
        // Track and bar have the same rectangle; the bar comes second and covers the track as far
        // as it is filled.
        UiBuilder.Panel("Track", node.transform, new Vector2(0, -32), new Vector2(width, 22), track, 11).raycastTarget = false;
        var bar = UiBuilder.Panel("Bar", node.transform, new Vector2(0, -32), new Vector2(width, 22), Gold, 11);
        bar.raycastTarget = false;
        // Filled mode cuts the image instead of resizing it: at 560 wide, a fillAmount of 0.5
        // shows the left 280 units.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = FillOrigin.Left;
        bar.fillAmount = 0f;
        return node.AddComponent<CashProgress>(p =>
        {
            p.label = label;
            p.bar = bar;
        });
    }

    static Action<RedPacketManager> BuildHaveOne(Transform root)
    {
        var banner = PanelNode("haveOne", root, new Vector2(0, 452), new Vector2(720, 150));
        var back = UiBuilder.Panel("Banner", banner.transform, Vector2.Zero, new Vector2(720, 150), Gold, 75);
        UiBuilder.Icon("Icon", back.transform, new Vector2(-280, 0), new Vector2(96, 120), "redpacket", Color.white);
        UiBuilder.Label("Text", back.transform, new Vector2(50, 0), new Vector2(540, 110), "您有一个红包待领取", 50, Deep);
        // The banner hands over only its root, since its text is fixed and it has no button or
        // Escape action here.
        return m => m.haveOne = banner;
    }

    // the red envelope with its darker flap; the children lie on it
    static Transform EnvelopeBody(Transform panel)
    {
        var body = UiBuilder.Panel("Envelope", panel, Vector2.Zero, EnvelopeSize, Envelope, 60).transform;
        // The flap is 600 high and centred at 230, so its top meets the envelope's at 530. Its
        // width follows EnvelopeSize, but a new envelope height needs new numbers here.
        UiBuilder.Panel("Flap", body, new Vector2(0, 230), new Vector2(EnvelopeSize.X, 600), EnvelopeFlap, 60);
        return body;
    }
}
