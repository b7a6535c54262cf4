using System.Numerics;
using PacketTiles.Game.Config;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>
/// Recognises swipes: long and fast enough, within the time limit. A touch makes at most one move, because
/// its beginning arms the controller's flag and every move clears it.
/// </summary>
public sealed class TouchInputManager : Component
{
    public float fingerStartTime;
    public Vector2 fingerStartPos = Vector2.Zero;
    public bool isSwipe;
    public float maxSwipeTime = 1.5f;
    public GameManager gm = null!;
    // fingerStartTime is the float reading; the elapsed time comes from this, which stays exact in a long session
    double _fingerStartAt;

    protected override void Awake() => gm = FindObjectOfType<GameManager>()!;

    protected override void Update()
    {
        if (gm.State != GameState.Playing || Input.touchCount <= 0) return;
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Canceled:
                    isSwipe = false;
                    break;
                case TouchPhase.Began:
                    isSwipe = true;
                    MarkStart(touch.position);
                    GameManager.Instance!.canContinueSwipe = true;
                    break;
                case TouchPhase.Moved:
                    if (!GameManager.Instance!.canContinueSwipe) return;
                    Swipe(touch.position);
                    break;
            }
        }
    }

    void Swipe(Vector2 position)
    {
        var config = ConfigManager<GameConfig>.Instance.GetConfig();
        var elapsed = (float)(Time.timeAsDouble - _fingerStartAt);
        var delta = position - fingerStartPos;
        var length = delta.Length();
        if (!isSwipe || elapsed >= maxSwipeTime || length <= config.minSwipeDist || length / elapsed <= config.minSwipSpeed)
            return;
        gm.Move(MathF.Abs(delta.X) > MathF.Abs(delta.Y)
            ? delta.X > 0 ? MoveDirection.Right : MoveDirection.Left
            : delta.Y >= 0 ? MoveDirection.Up : MoveDirection.Down);
        MarkStart(position);
    }

    void MarkStart(Vector2 position)
    {
        _fingerStartAt = Time.timeAsDouble;
        fingerStartTime = Time.time;
        fingerStartPos = position;
    }
}
