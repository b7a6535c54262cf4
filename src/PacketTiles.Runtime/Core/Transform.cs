using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// Position, scale and rotation relative to the parent, and the ordered children.
/// World space is logical screen pixels, origin bottom left, y up; rotation is in degrees counter-clockwise.
/// Inside a canvas, local positions are canvas units relative to the parent's centre and <see cref="size"/> is the UI size.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;

    public Vector3 localPosition { get; set; }
    public Vector3 localScale { get; set; } = Vector3.One;
    public float localRotation { get; set; }

    /// <summary>Width and height of a UI object in its parent's units.</summary>
    public Vector2 size { get; set; }

    public Transform GetChild(int index) => _children[index];
    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent._children.Remove(this);
        parent._children.Add(this);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        var world = position;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays) position = world;
    }

    public Vector3 position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Vector3 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    /// <summary>World rotation in degrees counter-clockwise.</summary>
    public float rotation => (parent?.rotation ?? 0f) + localRotation;

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * lossyScale;
        var turned = Rotate(new Vector2(scaled.X, scaled.Y), rotation);
        return position + new Vector3(turned, scaled.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var offset = world - position;
        var turned = Rotate(new Vector2(offset.X, offset.Y), -rotation);
        var scale = lossyScale;
        return new Vector3(Divide(turned.X, scale.X), Divide(turned.Y, scale.Y), Divide(offset.Z, scale.Z));
    }

    /// <summary>The descendant at a path of child names ("a/b/c"), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
                if (child.gameObject.name == part && child.gameObject.IsAlive) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    // a zero scale (a tile scaling in from 0) has no inverse; keep the point at the origin
    static float Divide(float value, float scale) => scale == 0f ? 0f : value / scale;

    internal void DetachFromParent()
    {
        parent?._children.Remove(this);
        parent = null;
    }
}
