using System.Numerics;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;
using static PacketTiles.Game.Screens.RedPacketLayerLook;

namespace PacketTiles.Game.Screens;

public static partial class RedPacketLayer
{
    // the tips lie outside RedPacket, so a network failure shows even while the layer is hidden
    static void BuildBubble(Transform canvas)
    {
        var holder = UiBuilder.Node("Bubble", canvas, Vector2.Zero, Vector2.Zero);
        // room for two lines of the longest tip; the layer's best fit shrinks a longer one into the pill
        var background = UiBuilder.Panel("tipsBG", holder.transform, Vector2.Zero, new Vector2(1000, 150), Toast, 50);
        background.raycastTarget = false;
        var text = UiBuilder.Label("tipsText", background.transform, Vector2.Zero, new Vector2(940, 130), "", 48, Color.white);
        // a server's tip is shown as sent: its text, never markup of its own
        text.supportRichText = false;
        holder.AddComponent<BubbleManager>(b =>
        {
            b.tipsBG = background;
            b.tipsText = text;
        });
    }

    static void BuildTips(Transform canvas)
    {
        var holder = UiBuilder.Node("TipsManager", canvas, Vector2.Zero, Vector2.Zero);
        // it flies up to just over the envelope, whose open button it must not cover
        var start = new Vector2(0, 560);
        var a = UiBuilder.Node("A", holder.transform, start, Vector2.Zero);
        var b = UiBuilder.Node("B", holder.transform, new Vector2(0, 660), Vector2.Zero);
        var bubble = UiBuilder.Panel("bubble", holder.transform, start, new Vector2(860, 140), Toast, 50);
        bubble.raycastTarget = false;
        UiBuilder.Label("Text", bubble.transform, Vector2.Zero, new Vector2(800, 120), "视频还没准备好，请稍后再试", 46, Gold);
        holder.AddComponent<TipsManager>(t =>
        {
            t.A = a;
            t.B = b;
            t.bubble = bubble;
        });
    }
}
