using Microsoft.Extensions.Logging.Abstractions;
using PacketTiles.Server.Security;

namespace PacketTiles.Server.Tests;

public sealed class PersonalDataKeyTests
{
    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public void A_damaged_key_in_the_settings_or_the_key_file_stops_the_start_with_a_message(string text)
    {
        var dir = Directory.CreateTempSubdirectory("packettiles-key-").FullName;
        try
        {
            var fromSettings = Assert.Throws<InvalidOperationException>(() => PersonalDataProtector.LoadKey(text, dir, NullLogger.Instance));
            Assert.Contains("Security:DataKey", fromSettings.Message);

            File.WriteAllText(Path.Combine(dir, "personal-data.key"), text);
            var fromFile = Assert.Throws<InvalidOperationException>(() => PersonalDataProtector.LoadKey(null, dir, NullLogger.Instance));
            Assert.Contains("personal-data.key", fromFile.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
