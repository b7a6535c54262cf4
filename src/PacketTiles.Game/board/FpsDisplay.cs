using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>A label that shows the frame rate over the last interval of real time.</summary>
public sealed class FpsDisplay : Component
{
    public float updateInterval = 0.5f;

    Text _text = null!;
    int _frames;
    double _lastInterval;

    /// <summary>The label for a number of frames over an interval, the rate truncated to whole frames.</summary>
    public static string Label(int frames, float seconds) => "FPS：" + (int)(frames / seconds);

    protected override void Start()
    {
        _text = GetComponent<Text>()!;
        _frames = 0;
        _lastInterval = Time.realtimeSinceStartupAsDouble;
    }

    protected override void Update()
    {
        _frames++;
        var now = Time.realtimeSinceStartupAsDouble;
        if (now <= _lastInterval + updateInterval) return;
        _text.text = Label(_frames, (float)(now - _lastInterval));
        _lastInterval = now;
        _frames = 0;
    }
}
