/*
 * Builds the cash-out dialogs: the notice that the balance is too low, the payee form and the
 * confirmation after it. Each builder creates its nodes at once and returns an action; running
 * that action with a RedPacketManager stores the parts in the manager's fields and ties Escape to
 * a close method. Texts created empty here are handed over the same way. FormCard gives every
 * dialog its card and title, and FormField makes one labelled input.
 */
using System.Numerics;
using PacketTiles.Game.RedPacket;
using PacketTiles.Protocol;
using PacketTiles.Runtime;
using static PacketTiles.Game.Screens.RedPacketLayerLook;

namespace PacketTiles.Game.Screens;

public static partial class RedPacketLayer
{
    /// <summary>
    /// Shared by the form and its confirmation. Titles follow this size, but the fields and buttons
    /// use fixed offsets from the centre and have to be moved by hand if it changes.
    /// </summary>
    static readonly Vector2 FormSize = new(860, 1100);

    static Action<RedPacketManager> BuildCashTips(Transform root)
    {
        // the holder dims the envelope under it; its first child is the card that pops
        var panel = PanelNode("cashTips", root, Vector2.Zero, new Vector2(4000, 6000));
        // The dim is a component on the panel, not a child node, so the card stays the first
        // child. The 4000 × 6000 panel reaches well past the 1080 × 1920 reference.
        panel.AddComponent<Image>(i => i.color = Dim);
        var card = FormCard(panel.transform, "Card", new Vector2(760, 720), "余额不足");
        var limit = UiBuilder.Label("Limit", card, new Vector2(0, 160), new Vector2(680, 70), "", 44, CardText);
        // The same bar as on the opened envelope, with a dark text and a pale track to suit the
        // white card.
        var progress = Progress(card, "cashProgress", new Vector2(0, 45), 560, CardText, Field);
        UiBuilder.Label("Desc", card, new Vector2(0, -90), new Vector2(660, 120), "余额还不够提现，继续合成数字领取更多红包吧", 38, Muted);
        var close = UiBuilder.Button("closeCashTipsButton", card, new Vector2(0, -250), new Vector2(360, 110), Envelope, "知道了", 50);
        return m =>
        {
            m.cashTips = panel;
            m.closeCashTipsButton = close;
            m.CashTipsLimit = limit;
            m.CashTipsProgress = progress;
            CloseOnEscape(panel, m.CloseCashTips);
        };
    }

    static Action<RedPacketManager> BuildFillInfo(Transform root)
    {
        // PanelNode has to supply a ScreenPanel here, because the returned action sets onSubmit on
        // it without a null check.
        var panel = PanelNode("fillInfo", root, Vector2.Zero, FormSize);
        // The card takes the panel's own size, so resizing the panel resizes both and moves the
        // title with them.
        var card = FormCard(panel.transform, "Card", panel.transform.size, "提现");
        var amount = UiBuilder.Label("Amount", card, new Vector2(0, 375), new Vector2(760, 70), "", 48, Envelope);
        UiBuilder.Label("Desc", card, new Vector2(0, 315), new Vector2(760, 50), "提现金额将转入您的支付宝账户", 34, Muted);
        // Chinese by typing and by paste; bounded, so no paste can make the request larger than the server takes
        var name = FormField(card, "nameInput", 195, "姓名", "请输入真实姓名", ContentType.Standard, PayeeText.MaxLength);
        // The three fields sit 185 apart, at 195, 10 and -175; a fourth at that step would run
        // into the submit button at -410.
        var account = FormField(card, "acountInput", 10, "支付宝账号", "请输入支付宝账号", ContentType.Standard, PayeeText.MaxLength);
        // a mobile number is 11 digits; the submit check still names a short one
        var phone = FormField(card, "phoneInput", -175, "手机号", "请输入手机号", ContentType.Digits, 11);
        var submit = UiBuilder.Button("subFillInfoButton", card, new Vector2(0, -410), new Vector2(560, 130), Envelope, "提交", 60);
        // Sits 60 in from the right and top edges of the card, whose half size is 430 × 550.
        var close = CloseButton(card, new Vector2(370, 490), Muted);
        return m =>
        {
            m.fillInfo = panel;
            m.nameInput = name;
            m.acountInput = account;
            m.phoneInput = phone;
            m.subFillInfoButton = submit;
            m.closeFillInfoButton = close;
            m.FillInfoAmount = amount;
            // Binds to the manager passed in, so Escape and the form's other handlers reach the
            // same instance.
            CloseOnEscape(panel, m.CloseInfo);
            // Enter in any field sends the form, as its button does
            panel.GetComponent<ScreenPanel>()!.onSubmit = m.OnSubInfoHandle;
        };
    }

    static Action<RedPacketManager> BuildSubInfo(Transform root)
    {
        // as large as the form it confirms, which stays open beneath it
        var panel = PanelNode("SubInfo", root, Vector2.Zero, FormSize);
        var card = FormCard(panel.transform, "Card", panel.transform.size, "提现申请已提交");
        UiBuilder.Icon("Icon", card, new Vector2(0, 300), new Vector2(150, 150), "coin", Gold);
        var amount = UiBuilder.Label("Amount", card, new Vector2(0, 170), new Vector2(760, 80), "", 52, Envelope);
        UiBuilder.Label("AccountLabel", card, new Vector2(0, 75), new Vector2(760, 50), "支付宝账号", 34, Muted);
        var account = UiBuilder.Label("acountText", card, new Vector2(0, 25), new Vector2(760, 60), "", 42, CardText);
        UiBuilder.Label("OrderLabel", card, new Vector2(0, -60), new Vector2(760, 50), "订单号", 34, Muted);
        var order = UiBuilder.Label("idText", card, new Vector2(0, -110), new Vector2(760, 60), "", 42, CardText);
        UiBuilder.Label("Desc", card, new Vector2(0, -210), new Vector2(760, 60), "预计1-3个工作日到账", 36, Muted);
        var close = UiBuilder.Button("closeSubInfoButton", card, new Vector2(0, -410), new Vector2(560, 130), Envelope, "确定", 60);
        return m =>
        {
            m.SubInfo = panel;
            m.acountText = account;
            m.idText = order;
            m.closeSubInfoButton = close;
            m.SubInfoAmount = amount;
            // The form's Escape calls CloseInfo too, so a change to that method affects both
            // dialogs.
            CloseOnEscape(panel, m.CloseInfo);
        };
    }

    // a rounded white card with its title near the top edge
    static Transform FormCard(Transform panel, string name, Vector2 size, string title)
    {
        // Children are placed from the card's centre, which is why the title's height is half the
        // card minus 90: 460 for a height of 1100, 270 for 720. Its width leaves 100 free on
        // either side.
        var card = UiBuilder.Panel(name, panel, Vector2.Zero, size, Card, CardRadius).transform;
        UiBuilder.Label("Title", card, new Vector2(0, size.Y / 2 - 90), new Vector2(size.X - 200, 90), title, 60, Envelope);
        return card;
    }

    /// <summary>
    /// The y given is a reference between caption and box, not the centre of either. For 195 the
    /// caption is centred at 263 and the box at 175, which leaves 13 units between them.
    /// </summary>
    static InputField FormField(Transform card, string name, float y, string label, string hint, ContentType type, int limit)
    {
        UiBuilder.Label(name + "Label", card, new Vector2(0, y + 68), new Vector2(700, 50), label, 40, CardText, TextAnchor.MiddleLeft);
        // under the box and a little larger, so only its rim shows
        var outline = UiBuilder.Panel(name + "Outline", card, new Vector2(0, y - 20), new Vector2(712, 112), Envelope, 30);
        // The outline reaches 6 units past the box on every side; without this its rim would take
        // pointer hits meant for nothing.
        outline.raycastTarget = false;
        var box = UiBuilder.Panel(name, card, new Vector2(0, y - 20), new Vector2(700, 100), Field, 24);
        var field = box.gameObject.AddComponent<InputField>();
        // Typed text and placeholder share one rectangle, so the hint stands just where the input
        // will appear, 20 in from the box's sides.
        var shown = UiBuilder.Label("Text", box.transform, Vector2.Zero, new Vector2(660, 80), "", 44, CardText, TextAnchor.MiddleLeft);
        var placeholder = UiBuilder.Label("Placeholder", box.transform, Vector2.Zero, new Vector2(660, 80), hint, 44, Muted, TextAnchor.MiddleLeft);
        field.contentType = type;
        // Counts characters: 11 for the phone, PayeeText.MaxLength for the name and the account.
        field.characterLimit = limit;
        field.textComponent = shown;
        field.placeholder = placeholder;
        field.focusOutline = outline;
        return field;
    }
}
