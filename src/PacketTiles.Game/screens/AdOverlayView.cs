using System.Numerics;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>
/// Draws what the ad network has on show, once per frame on the main loop: the panel of the full-screen ad
/// with its countdown (the master volume muted while it shows), the banner and the native ad in their window
/// rectangles. The panels' buttons tell the network what the player did. A native ad belongs to the screen it
/// was placed on: a screen load takes it away.
/// </summary>
public sealed class AdOverlayView : Component
{
    public GameObject interstitial = null!;
    public GameObject rewarded = null!;
    public GameObject splash = null!;
    public GameObject banner = null!;
    public GameObject native = null!;

    Canvas _canvas = null!;
    GameObject _closeInterstitial = null!;
    GameObject _closeCountdown = null!;
    Text _closeSeconds = null!;
    Image _videoTile = null!;
    Text _videoDigits = null!;
    Image _rewardRing = null!;
    Text _rewardSeconds = null!;
    GameObject _rewardPending = null!;
    GameObject _rewardEarned = null!;
    GameObject _rewardCoin = null!;
    Text _skipSeconds = null!;

    FullScreenAd? _fullScreen;
    PlacedAd? _banner;
    PlacedAd? _native;
    // a root object of the screen the native ad was placed on: a screen load destroys it with the screen
    GameObject? _nativeScreen;
    Vector2 _screenSize;
    int _shownSeconds = -1;
    bool _muted;

    static AdNetwork Network => AdNetwork.Current;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>()!;
        _closeInterstitial = interstitial.Find("BtnClose")!;
        _closeCountdown = interstitial.Find("Countdown")!;
        _closeSeconds = Label(interstitial, "Countdown/Seconds");
        _videoTile = rewarded.Find("Video/Tile")!.GetComponent<Image>()!;
        _videoDigits = Label(rewarded, "Video/Tile/Number");
        _rewardRing = rewarded.Find("Ring/Fill")!.GetComponent<Image>()!;
        _rewardSeconds = Label(rewarded, "Ring/Seconds");
        _rewardPending = rewarded.Find("Pending")!;
        _rewardEarned = rewarded.Find("Earned")!;
        _rewardCoin = rewarded.Find("Ring/Coin")!;
        _skipSeconds = Label(splash, "BtnSkip/Seconds");

        Bind(_closeInterstitial, () => Network.CloseFullScreen());
        Bind(interstitial.Find("BtnOffer")!, () => Network.ClickFullScreen());
        Bind(rewarded.Find("BtnClose")!, () => Network.CloseFullScreen());
        Bind(splash.Find("BtnSkip")!, () => Network.CloseFullScreen());
        Bind(banner, () => Network.ClickBanner());
        // Esc is the phone's back key: it closes an interstitial once its close button shows, never before
        interstitial.GetComponent<ScreenPanel>()!.onEscape = () =>
        {
            if (_closeInterstitial.activeSelf) Network.CloseFullScreen();
        };
    }

    protected override void Update()
    {
        var network = Network;
        ShowFullScreen(network);
        var screen = gameObject.world.Backend.ScreenSize;
        var resized = screen != _screenSize;
        _screenSize = screen;
        _banner = Place(banner, network.Banner, _banner, resized);
        _native = Place(native, NativeOfThisScreen(network), _native, resized);
    }

    void ShowFullScreen(AdNetwork network)
    {
        var ad = network.FullScreen;
        if (ad?.Kind != _fullScreen?.Kind || ad?.UnitId != _fullScreen?.UnitId || ad?.ShownAt != _fullScreen?.ShownAt)
        {
            interstitial.SetActive(ad?.Kind == FullScreenKind.Interstitial);
            rewarded.SetActive(ad?.Kind == FullScreenKind.RewardedVideo);
            splash.SetActive(ad?.Kind == FullScreenKind.Splash);
            _shownSeconds = -1;
            Mute(ad != null);
        }
        _fullScreen = ad;
        if (ad == null) return;
        var elapsed = network.Now - ad.ShownAt;
        switch (ad.Kind)
        {
            case FullScreenKind.Interstitial:
                var left = SecondsLeft(network.InterstitialCloseDelay, elapsed);
                _closeInterstitial.SetActive(left == 0);
                _closeCountdown.SetActive(left > 0);
                ShowSeconds(_closeSeconds, left);
                break;
            case FullScreenKind.RewardedVideo:
                ShowVideo(ad, elapsed, network.RewardedLength);
                break;
            default:
                ShowSeconds(_skipSeconds, Math.Max(1, SecondsLeft(network.SplashLength, elapsed)));
                break;
        }
    }

    // the "video": its tile doubles every second it plays, and the ring fills up to the reward
    void ShowVideo(FullScreenAd ad, TimeSpan elapsed, TimeSpan length)
    {
        _rewardRing.fillAmount = ad.Rewarded ? 1f : (float)Math.Clamp(elapsed / length, 0, 1);
        _rewardPending.SetActive(!ad.Rewarded);
        _rewardEarned.SetActive(ad.Rewarded);
        _rewardCoin.SetActive(ad.Rewarded);
        var left = ad.Rewarded ? 0 : Math.Max(1, SecondsLeft(length, elapsed));
        if (left == _shownSeconds) return;
        ShowSeconds(_rewardSeconds, left);
        var value = 2 << Math.Min((int)elapsed.TotalSeconds, Theme.TileColors.Length - 1);
        _videoTile.color = AdOverlayLook.TileColor(value);
        _videoDigits.text = value.ToString();
        _videoDigits.color = AdOverlayLook.DigitColor(value);
    }

    // the label changes once a second, not every frame
    void ShowSeconds(Text label, int seconds)
    {
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        label.text = seconds > 0 ? seconds.ToString() : "";
    }

    void Mute(bool muted)
    {
        if (muted == _muted) return;
        _muted = muted;
        gameObject.world.Backend.Audio.MasterMuted = muted;
    }

    PlacedAd? NativeOfThisScreen(AdNetwork network)
    {
        var ad = network.Native;
        if (ad is not { Visible: true })
        {
            if (_nativeScreen is { IsAlive: true }) Destroy(_nativeScreen);
            _nativeScreen = null;
            return ad;
        }
        if (ad != _native) _nativeScreen = new GameObject("NativeAdScreen");
        else if (_nativeScreen is not { IsAlive: true })
        {
            network.DestroyNative(ad.UnitId);
            return network.Native;
        }
        return ad;
    }

    // the network's rectangle is in window pixels from the top left; the panel's place is in canvas units
    PlacedAd? Place(GameObject panel, PlacedAd? ad, PlacedAd? shown, bool resized)
    {
        panel.SetActive(ad is { Visible: true });
        if (ad is not { Visible: true } || (ad.Rect == shown?.Rect && !resized)) return ad;
        var r = ad.Rect;
        panel.transform.position = new Vector3(r.x + r.width / 2f, _screenSize.Y - (r.y + r.height / 2f), 0);
        AdOverlay.ArrangeStrip(panel.transform, new Vector2(r.width, r.height) / _canvas.scaleFactor);
        return ad;
    }

    static int SecondsLeft(TimeSpan length, TimeSpan elapsed) => Math.Max(0, (int)Math.Ceiling((length - elapsed).TotalSeconds));

    static Text Label(GameObject panel, string path) => panel.Find(path)!.GetComponent<Text>()!;

    static void Bind(GameObject button, Action click) => button.GetComponent<Button>()!.onClick.AddListener(click);
}
