using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.RedPacket;

/// <summary>The device facts the login carries, taken once per run on first access.</summary>
public sealed class DeviceInfo
{
    /// <summary>The device kind the reward server knows this game by.</summary>
    public string Device { get; } = "android";

    /// <summary>The installation's Android ID stand-in, read when the facts are taken.</summary>
    public string DeviceIdfa { get; } = Platform.DeviceInfo.AndroidId;

    public static DeviceInfo Instance => GameRun.Current.State<DeviceInfo>();
}
