/*
 * Runs a table of step sequences on a ByteBuffer and checks the bytes held, the position and what
 * follows from them. The buffer has one position for reading and writing: Put writes there and
 * moves it on, so Get finds nothing until Flip or SetPosition moves it back. Each case brings its
 * steps and expected end state, and one theory checks them all the same way.
 */
using PacketTiles.Game.RedPacket.Net;

namespace PacketTiles.Game.Tests.RedPacket;

public sealed class ByteBufferTests
{
    /// <summary>One case: the steps run on a buffer made with capacity 2, then the bytes it holds, its position and what Get read.</summary>
    public sealed record Case(string Name, Action<ByteBuffer, byte[]> Steps, byte[] Held, long Position, byte[]? Read = null)
    {
        /// <summary>
        /// Gives the test runner the case's name to show instead of the record's fields.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Five bytes exceed the starting capacity of 2, so each full Put also makes the buffer grow.
    /// </summary>
    static readonly byte[] Five = [10, 11, 12, 13, 14];

    public static TheoryData<Case> Cases =>
    [
        new("Put writes all and grows past the capacity", (b, _) => b.Put(Five), Five, 5),
        new("Put with a length writes that many", (b, _) => b.Put(Five, 3), [10, 11, 12], 3),
        new("PutShort writes the high byte first", (b, _) => b.PutShort(0x1234), [0x12, 0x34], 2),
        new("PutShort of -1", (b, _) => b.PutShort(-1), [0xFF, 0xFF], 2),
        new("Put at a set position overwrites there", (b, _) => { b.Put(Five); b.SetPosition(1); b.Put([99]); }, [10, 99, 12, 13, 14], 2),
        new("Flip goes back to the start", (b, _) => { b.Put(Five); b.Flip(); }, Five, 0),
        new("Clear empties", (b, _) => { b.Put(Five); b.Clear(); }, [], 0),
        new("Get reads what remains into the front of the array and leaves the rest as it was",
            (b, into) => { b.Put(Five); b.SetPosition(3); b.Get(into); }, Five, 5, [13, 14, 7, 7, 7, 7]),
        new("Get at the end reads nothing", (b, into) => { b.Put(Five); b.Get(into); }, Five, 5, [7, 7, 7, 7, 7, 7]),
        new("Compact at position 3 keeps the last two bytes, position after them",
            (b, _) => { b.Put(Five); b.SetPosition(3); b.Compact(); }, [13, 14], 2),
        new("Compact at the end empties", (b, _) => { b.Put(Five); b.Compact(); }, [], 0),
        new("Compact at position 0 changes nothing", (b, _) => { b.Put(Five); b.Flip(); b.Compact(); }, Five, 0),
        new("Compact past the end empties", (b, _) => { b.Put(Five); b.SetPosition(9); b.Compact(); }, [], 0),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Operations_leave_the_bytes_and_the_position(Case c)
    {
        var buffer = new ByteBuffer(2);
        // Filled with 7, which Five does not contain, so slots that Get left alone can be told
        // from those it wrote.
        var into = new byte[] { 7, 7, 7, 7, 7, 7 };

        c.Steps(buffer, into);

        Assert.Equal(c.Held, buffer.leftRecvMsgBuf.ToArray());
        Assert.Equal(c.Held.Length, buffer.Length());
        Assert.Equal(c.Position, buffer.Position());
        // With 5 bytes held and the position at 2, for example, 3 remain.
        Assert.Equal(c.Held.Length - c.Position, buffer.Remaining());
        Assert.Equal(c.Position < c.Held.Length, buffer.HasRemaining());
        // Read is null for the cases that never call Get.
        if (c.Read != null) Assert.Equal(c.Read, into);
    }
}
