using System.Numerics;

namespace PacketTiles.Runtime.Tests.Tweens;

/// <summary>A tweenable thing with a few fields, alive until told otherwise.</summary>
sealed class TestTarget : ITweenTarget
{
    public bool IsAlive { get; set; } = true;
    public float X;
    public Vector2 Position;
    public Vector3 Scale;
    public Color Tint;
    public int Writes;

    public Tween<float> MoveX(TweenEngine engine, float end, float duration) =>
        engine.To(this, () => X, v => { X = v; Writes++; }, end, duration).SetEase(Ease.Linear);
}
