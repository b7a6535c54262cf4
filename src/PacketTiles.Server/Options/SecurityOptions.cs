namespace PacketTiles.Server.Options;

/// <summary>Secrets ("Security" section). Neither has a built-in value.</summary>
public sealed class SecurityOptions
{
    public const string Section = "Security";

    /// <summary>Base64 of a 32-byte AES key for personal data; empty: generated into the data folder (owner-only).</summary>
    public string? DataKey { get; set; }

    /// <summary>Bearer token of the admin API; empty: the admin API is off.</summary>
    public string? AdminToken { get; set; }
}
