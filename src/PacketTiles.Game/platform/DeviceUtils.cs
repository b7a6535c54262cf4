using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Platform;

/// <summary>Device identifiers for the tracking and report code.</summary>
public static class DeviceUtils
{
    /// <summary>The device's Android ID, from the platform's device facts.</summary>
    public static string getDeviceIdfa() => DeviceInfo.AndroidId;

    /// <summary>
    /// The runtime's own device identifier. As on a phone it is derived from the Android ID (its MD5 digest),
    /// so it stays stable with the installation but differs from the ID itself.
    /// </summary>
    public static string getDeviceUDID() => GameUtils.MD5Encrypt(DeviceInfo.AndroidId)!;
}
