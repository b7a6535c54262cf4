namespace PacketTiles.Game.RedPacket;

/// <summary>What the red-packet controller asks of the one who opens packets (the tile-style holder).</summary>
public interface RedPacketListener
{
    /// <summary>The player asked to open the waiting packet.</summary>
    void onOpen();

    /// <summary>A login reply has been applied.</summary>
    void onInitSuccess();
}
