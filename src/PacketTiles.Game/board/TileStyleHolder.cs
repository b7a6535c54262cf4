using PacketTiles.Game.Foundation;
using System.Collections;
using System.Numerics;
using PacketTiles.Game.Ads;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>
/// The twelve tile looks of the board screen; fits the board and red-packet canvases to the window's shape
/// and places the red-packet layer's two icons on the board's anchor. As the red-packet listener it decides
/// whether opening a packet costs a rewarded video.
/// </summary>
public sealed class TileStyleHolder : Component, RedPacketListener
{
    /// <summary>The look of 4096, the highest value with a look of its own.</summary>
    public const int LastLook = 11;

    const float PadRatio = 1.4f;

    public static TileStyleHolder Instance
    {
        get => ScreenSlot<TileStyleHolder>.Current.Value!;
        private set => ScreenSlot<TileStyleHolder>.Current.Value = value;
    }

    public TileStyle[] TileStyles = [];
    public Canvas? redCanvas;
    public Canvas gameCanvas = null!;

    /// <summary>The look of a value: 2 → 0, 4 → 1, … 4096 → 11, higher powers of two past 11; -1 for anything else.</summary>
    public static int LookIndexOf(int num) =>
        num >= 2 && BitOperations.IsPow2(num) ? BitOperations.Log2((uint)num) - 1 : -1;

    /// <summary>Whether a screen of this shape is tablet-like.</summary>
    public static bool IsPad(Vector2 screen) => screen.Y / screen.X <= PadRatio;

    // Every tablet follows the height, as does any window wider than a phone: a desktop window can take any shape,
    // and change it, so both canvases keep the whole portrait layout inside it at every frame.
    protected override void Awake()
    {
        Instance = this;
        Log.Info(IsPad(gameObject.world.Backend.ScreenSize) ? "isPad" : "isNotPad");
        gameCanvas.keepsReferenceWhole = true;
        if (redCanvas != null) redCanvas.keepsReferenceWhole = true;
    }

    protected override void Start() => StartCoroutine(PlaceRedPacketIcons());

    IEnumerator PlaceRedPacketIcons()
    {
        yield return new WaitForSeconds(0.01f);
        var anchor = gameCanvas.transform.Find("MainPanel/GameFieldParent/RedPacketAnchor");
        if (anchor != null && redCanvas != null)
        {
            foreach (var path in (string[])["RedPacket/Parent/GetAD", "RedPacket/Parent/GetCash"])
            {
                if (redCanvas.transform.Find(path) is not { } icon) continue;
                icon.position = anchor.position;
                icon.localScale = new Vector3(0.7f);
            }
        }
        yield return null;
    }

    public void onOpen()
    {
        if (!RedPacketManager.Instance.OpenNeedsVideo())
        {
            RedPacketManager.Instance.OpenRedPacket();
            return;
        }
        var listener = new AdShowListener { onCloseListener = _ => RedPacketManager.Instance.OpenRedPacket() };
        AdUtils.ShowAD(listener, "OpenRedPacket", false, () => TipsManager.Instance?.Show(), null);
    }

    public void onInitSuccess() { }
}
