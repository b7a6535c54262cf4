using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>
/// The red-packet layer's palette: a classic red envelope with a gold seal, white cards for forms. Small text keeps a
/// contrast of at least 4.5:1 with what it lies on: deep red on gold 5.9:1, white on the envelope 4.7:1, muted grey on
/// a card 4.7:1.
/// </summary>
public static class RedPacketLayerLook
{
    public static readonly Color Envelope = Color.FromBytes(0xD6, 0x3A, 0x2F);
    public static readonly Color EnvelopeFlap = Color.FromBytes(0xC0, 0x30, 0x2A);
    public static readonly Color Gold = Color.FromBytes(0xFB, 0xB5, 0x54);
    public static readonly Color Seal = Color.FromBytes(0xF6, 0xC3, 0x57);
    /// <summary>Text on gold, and the dark pills on the envelope.</summary>
    public static readonly Color Deep = Color.FromBytes(0x7A, 0x1E, 0x12);
    public static readonly Color Card = Color.white;
    public static readonly Color CardText = Color.FromBytes(0x3A, 0x3A, 0x3A);
    public static readonly Color Muted = Color.FromBytes(0x73, 0x73, 0x73);
    public static readonly Color Field = Color.FromBytes(0xF2, 0xF2, 0xF2);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Toast = new(0.12f, 0.12f, 0.12f, 0.85f);

    // the states of a cash-out order, each dark enough to read on a field (contrast above 4.5:1)
    public static readonly Color OrderPending = Color.FromBytes(0x97, 0x5A, 0x16);
    public static readonly Color OrderApproved = Color.FromBytes(0x2C, 0x52, 0x82);
    public static readonly Color OrderPaid = Color.FromBytes(0x27, 0x67, 0x49);
    public static readonly Color OrderRejected = EnvelopeFlap;
    // the small grey lines of the record: order numbers and notes, darker than Muted to read at their size (4.8:1)
    public static readonly Color RecordDetail = Color.FromBytes(0x6B, 0x6B, 0x6B);

    public const float CardRadius = 48f;
}
