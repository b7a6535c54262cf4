using PacketTiles.Runtime;

namespace PacketTiles.Client.Bench;

enum DrawKind { Rect, Pie, Texture, Text, PushClip, PopClip }

/// <summary>
/// One drawing call of a frame, kept to be drawn again by the bare loop. A pie keeps its bounding square,
/// start angle (in <see cref="Rotation"/>) and sweep; a text its top-left corner in <see cref="Rect"/>.
/// </summary>
readonly record struct DrawOp(DrawKind Kind, RectF Rect, Color Color, float Rotation = 0, float Corner = 0,
    float Sweep = 0, string? Text = null, float FontSize = 0)
{
    public bool IsRectangle => Kind is DrawKind.Rect or DrawKind.Pie or DrawKind.Texture;
}
