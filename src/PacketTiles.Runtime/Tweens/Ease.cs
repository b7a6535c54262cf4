namespace PacketTiles.Runtime;

/// <summary>How a tween's progress is shaped over its duration; see <see cref="EaseFunctions"/>.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InSine,
    OutSine,
    InOutSine,
    OutBounce,
    InElastic,
    OutElastic,
}
