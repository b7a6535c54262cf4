using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// Tweens of a transform or a graphic in one call. Every shortcut targets the object, so
/// <see cref="DOKill(Transform)"/> stops all of them and they die with the object.
/// </summary>
public static class TweenShortcuts
{
    static TweenEngine Engine => World.Current.Tweens;

    public static Tween<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration) =>
        Engine.To(transform.gameObject, () => transform.position, v => transform.position = v, endValue, duration);

    public static Tween<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Engine.To(transform.gameObject, () => transform.localPosition, v => transform.localPosition = v, endValue, duration);

    public static Tween<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Engine.To(transform.gameObject, () => transform.localScale, v => transform.localScale = v, endValue, duration);

    public static Tween<Vector3> DOScale(this Transform transform, float endValue, float duration) =>
        transform.DOScale(new Vector3(endValue), duration);

    /// <summary>Rotates about the axis facing the viewer to an absolute angle in degrees.</summary>
    public static Tween<float> DOLocalRotate(this Transform transform, float endZ, float duration) =>
        Engine.To(transform.gameObject, () => transform.localRotation, v => transform.localRotation = v, endZ, duration);

    /// <summary>Kills every tween of the object where it stands, without completing them.</summary>
    public static void DOKill(this Transform transform) => Engine.KillAll(transform.gameObject);

    public static Tween<float> DOFade(this Graphic graphic, float endAlpha, float duration) =>
        Engine.To(graphic.gameObject, () => graphic.color.a, a => graphic.color = graphic.color.WithAlpha(a), endAlpha, duration);

    public static Tween<Color> DOColor(this Graphic graphic, Color endValue, float duration) =>
        Engine.To(graphic.gameObject, () => graphic.color, c => graphic.color = c, endValue, duration);
}
