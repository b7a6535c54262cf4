/*
 * Readies the red-packet controller when it wakes. Awake first gives way to a live controller of
 * the same world; otherwise it wires the buttons, becomes the Instance, looks up child objects and
 * puts the panels in their hidden starting state. BuildShake prepares the icon's animation, which
 * Awake keeps in getADAnim.
 */
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

public sealed partial class RedPacketManager
{
    // the shake of the waiting-packet icon: absolute angles, swinging wider to one side
    static readonly float[] ShakeAngles = [-animEuler, animEuler / 2, -animEuler, animEuler / 2, -animEuler, animEuler / 2, -11f];

    protected override void Awake()
    {
        if (IsLiveInstance(Instance))
        {
            // Returning here leaves Instance with the earlier controller and attaches no handlers
            // for this one.
            Destroy(gameObject);
            return;
        }
        WireButtons();
        Instance = this;
        deviceInfo = DeviceInfo.Instance;
        fillInfo.SetActive(false);
        SubInfo.SetActive(false);
        // Must come before BuildShake below, which animates this object; the lookup relies on
        // getAD having a child named Icon.
        getADIcon = getAD.transform.Find("Icon")!.gameObject;
        cashTips.SetActive(false);
        cashTipsObj = cashTips.transform.GetChild(0).gameObject;
        haveOne.SetActive(false);
        waitOpenDesc.text = WaitOpenText();
        foreach (var panel in new[] { mask, waitOpen, haveOpen, getAD, getCash, cashRecord }) panel.SetActive(false);
        getADAnim = BuildShake(getADIcon.transform);
        SetPlayerMoney(0);
        Hide();
        // Keeping the parent keeps this object along with it; a controller without a parent is
        // kept by itself.
        DontDestroyOnLoad(transform.parent?.gameObject ?? gameObject);
    }

    // a controller of a world that has been shut down (an earlier run in this process) does not count
    bool IsLiveInstance(RedPacketManager? other) => other is { IsAlive: true } && other.gameObject.world == gameObject.world;

    void WireButtons()
    {
        getAdButton.onClick.AddListener(GetADHandler);
        getCashButton.onClick.AddListener(GetCashHandler);
        waitOpenClickButton.onClick.AddListener(WaitOpenHandler);
        waitOpenCloseButton.onClick.AddListener(CloseRedEnvelope);
        haveOpenCloseButton.onClick.AddListener(CloseRedEnvelope);
        getCashRecordButton.onClick.AddListener(OpenCashRecord);
        subFillInfoButton.onClick.AddListener(OnSubInfoHandle);
        closeFillInfoButton.onClick.AddListener(CloseInfo);
        closeSubInfoButton.onClick.AddListener(CloseInfo);
        closeCashRecordButton.onClick.AddListener(CloseCashRecord);
        closeCashTipsButton.onClick.AddListener(CloseCashTips);
        haveOpenGetCashButton.onClick.AddListener(OpenCashTips);
        recordPreviousButton.onClick.AddListener(ShowPreviousOrders);
        recordNextButton.onClick.AddListener(ShowNextOrders);
    }

    /// <summary>
    /// One pass is seven turns of animTime each, then a second's rest; Yoyo plays every other pass
    /// backwards, without end. The sequence comes back paused, so the icon stays still until
    /// something plays it.
    /// </summary>
    static Sequence BuildShake(Transform icon)
    {
        var shake = World.Current.Tweens.Sequence(icon.gameObject);
        foreach (var angle in ShakeAngles) shake.Append(icon.DOLocalRotate(angle, animTime));
        shake.AppendInterval(1f).SetLoops(-1, LoopType.Yoyo).Pause();
        return shake;
    }
}
