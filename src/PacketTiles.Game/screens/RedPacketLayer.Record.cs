/*
 * Builds the list of past cash-out orders as a card with a fixed set of row slots, a status text
 * and a pager. The slots are created once and left empty; the returned action gives them to the
 * RedPacketManager along with the pager parts and the state colours, so turning a page means
 * refilling the same rows. The length of OrderRowHeights decides how many orders fit on a page.
 */
using System.Numerics;
using PacketTiles.Game.Config;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;
using static PacketTiles.Game.Screens.RedPacketLayerLook;

namespace PacketTiles.Game.Screens;

public static partial class RedPacketLayer
{
    static readonly Vector2 RecordSize = new(900, 1360);
    /// <summary>
    /// Rows are 210 high and their centres 230 apart, which leaves gaps of 20; a taller row needs
    /// new heights below.
    /// </summary>
    static readonly Vector2 OrderRowSize = new(820, 210);
    // a page of rows from below the title down to the pager
    static readonly float[] OrderRowHeights = [330, 100, -130, -360];
    /// <summary>
    /// The lowest row ends at -465 and the pager's top is at -510, so another row would not fit
    /// between them.
    /// </summary>
    const float PagerHeight = -560;

    static Action<RedPacketManager> BuildCashRecord(Transform root)
    {
        var panel = PanelNode("cashRecord", root, Vector2.Zero, RecordSize);
        var card = FormCard(panel.transform, "Card", panel.transform.size, "提现记录");
        var newest = UiBuilder.Label("recordNewest", card, new Vector2(0, 510), new Vector2(760, 50), "", 32, RecordDetail);
        // Centred on the card, where it overlaps the two middle rows; being created before them,
        // it lies beneath any that are shown.
        var status = UiBuilder.Label("recordStatus", card, Vector2.Zero, new Vector2(760, 120), "", 44, RecordDetail);
        // ToArray creates the rows now. Left lazy, they would miss the LangText pass below and be
        // built anew at each enumeration. The names run from order0 at the top to order3.
        var rows = OrderRowHeights.Select((y, i) => OrderRow(card, "order" + i, y)).ToArray();
        var pager = UiBuilder.Node("recordPager", card, new Vector2(0, PagerHeight), new Vector2(RecordSize.X, 100));
        var previous = PagerButton(pager.transform, "recordPreviousButton", -280, "上一页");
        var page = UiBuilder.Label("recordPage", pager.transform, Vector2.Zero, new Vector2(280, 80), "", 40, CardText);
        var next = PagerButton(pager.transform, "recordNextButton", 280, "下一页");
        // Works out to (380, 590), level with the title that FormCard places at 590.
        var close = CloseButton(card, new Vector2(RecordSize.X / 2 - 70, RecordSize.Y / 2 - 90), Muted);
        // the fixed texts in the player's language; the rest is set in it when the orders come
        foreach (var text in panel.GetComponentsInChildren<Text>(includeInactive: true)) LangText.AddTo(text);
        return m =>
        {
            m.cashRecord = panel;
            m.recordNewest = newest;
            m.recordStatus = status;
            m.recordRows = rows;
            m.recordPager = pager;
            m.recordPage = page;
            m.recordPreviousButton = previous;
            m.recordNextButton = next;
            // The position in this array is what ties a colour to an order state, so keep the
            // sequence; plain card text comes last.
            m.orderStateColors = [OrderPending, OrderApproved, OrderPaid, OrderRejected, CardText];
            m.closeCashRecordButton = close;
            CloseOnEscape(panel, m.CloseCashRecord);
        };
    }

    // amount and state on top, the date and the order number below, what the state means for the money last
    static CashOrderSlot OrderRow(Transform card, string name, float y)
    {
        var row = UiBuilder.Panel(name, card, new Vector2(0, y), OrderRowSize, Field, 32).transform;
        return new CashOrderSlot
        {
            row = row.gameObject,
            amount = UiBuilder.Label("amount", row, new Vector2(-190, 58), new Vector2(400, 70), "", 52, Envelope, TextAnchor.MiddleLeft),
            state = Fitted(UiBuilder.Label("state", row, new Vector2(190, 58), new Vector2(400, 70), "", 40, CardText, TextAnchor.MiddleRight)),
            date = Fitted(UiBuilder.Label("date", row, new Vector2(-140, 0), new Vector2(500, 50), "", 34, CardText, TextAnchor.MiddleLeft)),
            number = Fitted(UiBuilder.Label("number", row, new Vector2(250, 0), new Vector2(280, 50), "", 30, RecordDetail, TextAnchor.MiddleRight)),
            note = Fitted(UiBuilder.Label("note", row, new Vector2(0, -58), new Vector2(780, 46), "", 32, CardText, TextAnchor.MiddleLeft)),
        };
    }

    // a long text shrinks into its line instead of wrapping onto the next
    static Text Fitted(Text label)
    {
        // The label's own font size becomes the upper bound and half of it the lower, by integer
        // division: 34 may shrink to 17. Set the font size before calling this.
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = label.fontSize / 2;
        return label;
    }

    /// <summary>
    /// With x at -280 or 280 and a width of 240, each button stops 20 short of the page number's
    /// box.
    /// </summary>
    static Button PagerButton(Transform pager, string name, float x, string caption) =>
        UiBuilder.Button(name, pager, new Vector2(x, 0), new Vector2(240, 100), Field, caption, 40, CardText);
}
