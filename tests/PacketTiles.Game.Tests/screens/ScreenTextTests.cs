/*
 * Opens one red-packet screen, tip or ad per case and compares the texts on the three canvases
 * with the expected ones. A row of Texts gives the screen's name, the language and the strings;
 * the name is the key of an action in Screens, which the test runs on a session prepared with a
 * balance and ads that load at once. After a few frames Shown collects the texts. A new screen
 * therefore needs an entry in both tables: a row without an action throws, and an action without a
 * row is never run.
 */
using System.Text.RegularExpressions;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Board;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Screens;

/// <summary>
/// Every red-packet screen, tip and ad in both languages, over the board with a balance of 5.44 yuan: the texts a
/// player reads there, and in English not one Chinese character left anywhere in the layers.
/// </summary>
public partial class ScreenTextTests
{
    /// <summary>
    /// These actions run after the test has shown the layer and set the balance to 5.44, so an
    /// entry that needs more money raises the balance itself.
    /// </summary>
    static readonly Dictionary<string, Action<RedPacketManager>> Screens = new()
    {
        ["waiting icon"] = m => m.getAD.SetActive(true),
        ["balance icon"] = m => m.getCash.SetActive(true),
        ["offline balance icon"] = m => m.ShowServerAway(),
        ["unopened packet"] = m => m.ShowWaitOpen(),
        ["opened packet"] = m =>
        {
            // The rows of this screen expect 31 as the amount, the balance and the progress, so
            // the 5.44 set by the test has to be replaced before the packet opens.
            m.SetPlayerMoney(31f);
            m.ShowHaveOpen(31f);
        },
        ["balance"] = m => m.GetCashHandler(),
        ["not enough"] = m => m.OpenCashTips(),
        ["form"] = m => OpenForm(m),
        ["confirmation"] = m =>
        {
            OpenForm(m);
            // The rows expect the order number abcdefgh0, which is the first eight letters of this
            // uuid followed by a 0.
            m.ReceiveSubResult(new GCCashTrigger { isCash = true, surplusCash = 1f, uuid = "abcdefghijkl" });
        },
        ["reminder"] = m => m.ShowHaveOneAnim(),
        ["form tip"] = m =>
        {
            OpenForm(m);
            // Ten digits replace the eleven typed by OpenForm. The other fields keep their values,
            // so the tip that appears is the one about the phone number.
            m.phoneInput.text = "1381234567";
            m.OnSubInfoHandle();
        },
        ["server tip"] = m =>
        {
            OpenForm(m);
            // The server's text is Chinese in both runs, while the English row expects an English
            // sentence, so this entry also covers the translation of a text that arrives from
            // outside.
            m.ReceiveSubResult(new GCCashTrigger { isCash = false, surplusCash = 31f, TIP = "余额需超过30元才能提现" });
        },
        ["network tip"] = m => BubbleManager.Instance!.ShowTips("网络连接失败!"),
        ["no video tip"] = _ => TipsManager.Instance!.Show(),
        ["interstitial"] = _ => ShowFullScreen(FullScreenKind.Interstitial),
        ["rewarded video"] = _ => ShowFullScreen(FullScreenKind.RewardedVideo),
        ["splash"] = _ => AdNetwork.Current.ShowSplash("splash"),
        ["banner"] = _ =>
        {
            // A banner is loaded first and gets its rectangle from ShowBanner; the native ad below
            // gets its rectangle in Load and needs no second call.
            AdNetwork.Current.Load(AdKind.Banner, "banner");
            AdNetwork.Current.ShowBanner("banner", new PixelRect(40, 880, 460, 72));
        },
        ["native ad"] = _ => AdNetwork.Current.Load(AdKind.Native, "native", new PixelRect(40, 700, 460, 72)),
    };

    /// <summary>
    /// Strings are compared whole, so rich-text tags and line breaks have to match as well. A row
    /// may leave out texts that the screen also shows.
    /// </summary>
    public static TheoryData<string, string, string[]> Texts => new()
    {
        { "waiting icon", "cn", ["拆红包"] },
        { "waiting icon", "en", ["Open it"] },
        { "balance icon", "cn", ["5.44元"] },
        { "balance icon", "en", ["¥5.44"] },
        { "offline balance icon", "cn", ["5.44元", "离线"] },
        { "offline balance icon", "en", ["¥5.44", "Offline"] },
        { "unopened packet", "cn", ["<size=100>恭喜!</size>\n\n<size=50><color=#FBB554>您获得了一个现金红包</color></size>", "开", "看视频开红包", "合成更大的数字，就有机会获得现金红包"] },
        { "unopened packet", "en", ["<size=100>Congratulations!</size>\n\n<size=50><color=#FBB554>You got a cash red packet</color></size>", "Open", "Watch a video to open", "Merge bigger numbers for a chance to win cash red packets"] },
        { "opened packet", "cn", ["31元", "余额：31元", "提现进度：31 / 30元", "提现"] },
        { "opened packet", "en", ["¥31", "Balance: ¥31", "Toward cash-out: ¥31 / ¥30", "Cash Out"] },
        { "balance", "cn", ["余额：5.44元", "提现进度：5.44 / 30元", "提现"] },
        { "balance", "en", ["Balance: ¥5.44", "Toward cash-out: ¥5.44 / ¥30", "Cash Out"] },
        { "not enough", "cn", ["余额不足", "余额需超过30元才能提现", "提现进度：5.44 / 30元", "余额还不够提现，继续合成数字领取更多红包吧", "知道了"] },
        { "not enough", "en", ["Balance Too Low", "Your balance must be over ¥30 to cash out", "Toward cash-out: ¥5.44 / ¥30", "Your balance is not enough to cash out yet. Keep merging to collect more red packets!", "Got It"] },
        { "form", "cn", ["提现", "提现金额：30元", "提现金额将转入您的支付宝账户", "姓名", "支付宝账号", "手机号", "提交"] },
        { "form", "en", ["Cash Out", "Amount: ¥30", "The amount will be paid into your Alipay account", "Name", "Alipay Account", "Phone Number", "Submit"] },
        { "confirmation", "cn", ["提现申请已提交", "提现金额：30元", "支付宝账号", "li@example.com（已绑定）", "订单号", "abcdefgh0", "预计1-3个工作日到账", "确定"] },
        { "confirmation", "en", ["Cash-out Request Submitted", "Amount: ¥30", "Alipay Account", "li@example.com (bound)", "Order number", "abcdefgh0", "Expected to arrive within 1-3 working days", "OK"] },
        { "reminder", "cn", ["您有一个红包待领取"] },
        { "reminder", "en", ["You have a red packet waiting"] },
        { "form tip", "cn", ["请输入正确的手机号"] },
        { "form tip", "en", ["Please enter a valid phone number"] },
        { "server tip", "cn", ["余额需超过30元才能提现"] },
        { "server tip", "en", ["Your balance must be over ¥30 to cash out"] },
        { "network tip", "cn", ["网络连接失败!"] },
        { "network tip", "en", ["Network connection failed!"] },
        { "no video tip", "cn", ["视频还没准备好，请稍后再试"] },
        { "no video tip", "en", ["The video is not ready yet, please try again later"] },
        { "interstitial", "cn", ["广告", "休息一下，马上回来继续合成！", "了解更多"] },
        { "interstitial", "en", ["Ad", "Take a short break, then back to merging!", "Learn more"] },
        { "rewarded video", "cn", ["广告", "看完视频即可获得奖励"] },
        { "rewarded video", "en", ["Ad", "Watch to the end to earn your reward"] },
        { "splash", "cn", ["广告", "滑动方块 · 合成数字", "跳过"] },
        { "splash", "en", ["Ad", "Slide the tiles · merge the numbers", "Skip"] },
        { "banner", "cn", ["广告", "合并数字，轻松一刻", "打开"] },
        { "banner", "en", ["Ad", "Merge numbers, unwind a moment", "Open"] },
        { "native ad", "cn", ["广告", "每日一局，脑力充电", "打开"] },
        { "native ad", "en", ["Ad", "A game a day keeps your mind sharp", "Open"] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_screen_reads_in_the_language_of_the_run(string screen, string language, string[] expected)
    {
        using var game = BoardSession.Start(language: language);
        var red = RedPacketManager.Instance;
        red.Show();
        red.SetPlayerMoney(5.44f);
        // Set before the action runs: a full fill rate and no loading time let an action load an
        // ad and show it in the next statement, without chance or waiting.
        AdNetwork.Current.FillRate = 1;
        AdNetwork.Current.LoadTime = TimeSpan.Zero;

        Screens[screen](red);
        game.App.Step(3);

        // The first argument is the superset: an expected text has to be among the shown ones,
        // while further texts, such as those of the board, are allowed. As both sides are sets, a
        // text shown twice counts once.
        Assert.Subset(Shown(game, includeHidden: false).ToHashSet(), expected.ToHashSet());
        // Hidden texts are read here too, so a Chinese string in a panel that this case does not
        // open still fails the English run.
        if (language == "en") Assert.DoesNotContain(Shown(game, includeHidden: true), t => Chinese().IsMatch(t));
    }

    /// <summary>
    /// includeHidden acts twice: it lets the search return texts on inactive objects, and it lifts
    /// the filter on disabled Text components. Without it a text has to pass both.
    /// </summary>
    static IEnumerable<string> Shown(BoardSession game, bool includeHidden) =>
        new[] { "GameCanvas", "RedCanvas", "AdCanvas" }
            .SelectMany(canvas => game.At(canvas).GetComponentsInChildren<Text>(includeHidden))
            .Where(t => includeHidden || t.enabled)
            .Select(t => t.text);

    /// <summary>
    /// The balance has to be raised first: at 5.44 the same OpenCashTips call leads to the "not
    /// enough" screen, at 31 to the form. The three fields get values the form accepts, so that a
    /// caller can spoil a single one.
    /// </summary>
    static void OpenForm(RedPacketManager m)
    {
        m.SetPlayerMoney(31f);
        m.OpenCashTips();
        m.nameInput.text = "Li Lei";
        m.acountInput.text = "li@example.com";
        m.phoneInput.text = "13812345678";
    }

    static void ShowFullScreen(FullScreenKind kind)
    {
        // Load and Show name the same ad by different enums, so the kind is translated here;
        // anything but RewardedVideo loads as an interstitial.
        var adKind = kind == FullScreenKind.RewardedVideo ? AdKind.RewardedVideo : AdKind.Interstitial;
        AdNetwork.Current.Load(adKind, "unit");
        AdNetwork.Current.Show(kind, "unit");
    }

    /// <summary>
    /// The block runs from U+4E00 to U+9FFF. The yuan sign in the English texts lies outside it and
    /// passes, and so would full-width punctuation.
    /// </summary>
    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}")]
    private static partial Regex Chinese();
}
