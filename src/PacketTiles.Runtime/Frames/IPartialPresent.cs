namespace PacketTiles.Runtime;

/// <summary>
/// A backend whose screen keeps the frame last presented, so that a frame which differs from it only inside a
/// rectangle is drawn and presented there alone: a shaking icon costs its own few pixels, not a whole frame.
/// </summary>
public interface IPartialPresent
{
    /// <summary>Whether the screen holds the last presented frame now (not before the first, nor after a resize).</summary>
    bool KeepsFrame { get; }

    /// <summary>
    /// Starts presenting a frame that differs from the one on the screen only inside <paramref name="area"/>
    /// (logical pixels): the whole frame is drawn, clipped to the area, and <see cref="IBackend.EndDraw"/> presents the area.
    /// </summary>
    IRenderer BeginDrawArea(Color clear, RectF area);
}
