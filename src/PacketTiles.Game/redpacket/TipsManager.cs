/*
 * Show starts a chain of tweens that ends in FadeOut's callback, with playering as the gate: it is
 * set on entry and cleared once the bubble has faded, so calls in between are dropped, not queued.
 * One run takes about 1.6 s: 0.3 in, 1 at rest, 0.3 out.
 */
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.RedPacket;

/// <summary>The small tip shown when no rewarded video can be shown: it flies from A to B, rests, and fades.</summary>
public sealed class TipsManager : GuardedSingletonComponent<TipsManager>
{
    public GameObject A = null!;
    public GameObject B = null!;
    public Image bubble = null!;
    public Text bubblet = null!;
    public bool playering;

    protected override void Start()
    {
        bubble.color = bubble.color.WithAlpha(0f);
        bubble.transform.position = A.transform.position;
        // Replaces whatever bubblet held with the text on the bubble's first child, so that child
        // must stay first.
        bubblet = bubble.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        bubblet.color = bubblet.color.WithAlpha(0f);
    }

    public void Show()
    {
        if (playering) return;
        playering = true;
        bubble.color = bubble.color.WithAlpha(0f);
        bubblet.color = bubblet.color.WithAlpha(0f);
        bubble.transform.position = A.transform.position;
        bubble.transform.DOMove(B.transform.position, 0.3f).OnComplete(FadeOut);
        bubble.DOFade(0.8f, 0.3f);
        bubblet.DOFade(1f, 0.3f);
    }

    void FadeOut()
    {
        bubblet.DOFade(0f, 0.3f).SetDelay(1f);
        bubble.DOFade(0f, 0.3f).SetDelay(1f).OnComplete(() =>
        {
            bubble.transform.position = B.transform.position;
            playering = false;
        });
    }
}
