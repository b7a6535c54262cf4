namespace PacketTiles.Protocol;

/// <summary>The headers every reward request carries, and how long a value the server takes.</summary>
public static class RewardHeaders
{
    /// <summary>The application's package identifier.</summary>
    public const string GamePackage = "gamePackage";

    /// <summary>The installation's device identifier.</summary>
    public const string DeviceUdid = "deviceudid";

    /// <summary>The longest value the server takes; the device identifier is 50 characters.</summary>
    public const int MaxLength = 200;

    /// <summary>Whether a value is one the server takes: present, not longer than <see cref="MaxLength"/>, no control characters.</summary>
    public static bool IsAcceptable(string value) => value.Length is > 0 and <= MaxLength && !value.Any(char.IsControl);
}
