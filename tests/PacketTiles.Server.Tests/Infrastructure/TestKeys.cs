namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>The personal-data keys the test servers use; instances on one database share <see cref="DataKey"/>.</summary>
public static class TestKeys
{
    public const string DataKey = "AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8=";

    public const string OtherDataKey = "Hx4dHBsaGRgXFhUUExIREA8ODQwLCgkIBwYFBAMCAQA=";
}
