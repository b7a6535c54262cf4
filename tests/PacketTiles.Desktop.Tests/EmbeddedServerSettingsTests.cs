/*
 * Checks that EmbeddedServer.ReadSettings flattens nested JSON into colon-joined keys, and returns
 * no settings for truncated JSON or a file that does not exist.
 */
namespace PacketTiles.Desktop.Tests;

public class EmbeddedServerSettingsTests
{
    [Theory]
    [InlineData("""{"Economy": {"MinPacketFen": 3100, "MaxPacketFen": "3100"}}""", "Economy:MaxPacketFen=3100;Economy:MinPacketFen=3100")]
    [InlineData("""{"Economy": {"MinPacketFen": 31""", "")]
    [InlineData(null, "")]
    public void The_settings_file_beside_the_embedded_servers_database_becomes_its_settings(string? file, string expected)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, EmbeddedServer.SettingsFileName);
        if (file != null) File.WriteAllText(path, file);

        var settings = EmbeddedServer.ReadSettings(path);

        // Sorting makes the text independent of order; the number 3100 and the string "3100" must
        // read alike.
        Assert.Equal(expected, string.Join(";", settings.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => s.Key + "=" + s.Value)));
    }
}
