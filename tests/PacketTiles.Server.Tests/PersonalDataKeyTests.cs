/*
 * Covers the key that protects personal data: how it is loaded, and how values are sealed and
 * opened with it. The first class feeds damaged keys to the loader, and the second encrypts and
 * decrypts with fixed test keys. Neither needs a server or a database.
 */
using Microsoft.Extensions.Logging.Abstractions;
using PacketTiles.Server.Tests.Infrastructure;
using PacketTiles.Server.Security;

namespace PacketTiles.Server.Tests;

public sealed class PersonalDataKeyTests
{
    /// <summary>
    /// The texts cover one that is not Base64 at all and two that are Base64 but still no usable
    /// key.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public void A_damaged_key_in_the_settings_or_the_key_file_stops_the_start_with_a_message(string text)
    {
        var dir = Directory.CreateTempSubdirectory("packettiles-key-").FullName;
        try
        {
            // No key file exists yet, so the error can only come from the setting. The second call
            // passes null for the setting, which makes the loader turn to the file. Each message
            // must name its own source, so an operator knows what to repair.
            var fromSettings = Assert.Throws<InvalidOperationException>(() => PersonalDataProtector.LoadKey(text, dir, shared: false, NullLogger.Instance));
            Assert.Contains("Security:DataKey", fromSettings.Message);

            File.WriteAllText(Path.Combine(dir, "personal-data.key"), text);
            var fromFile = Assert.Throws<InvalidOperationException>(() => PersonalDataProtector.LoadKey(null, dir, shared: false, NullLogger.Instance));
            Assert.Contains("personal-data.key", fromFile.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

public sealed class PersonalDataProtectorTests
{
    private static readonly PersonalDataProtector Protector = new(Convert.FromBase64String(TestKeys.DataKey));

    [Fact]
    public void A_value_round_trips_and_a_value_written_before_versions_is_still_read()
    {
        Assert.Equal("王小明", Protector.Decrypt(Protector.Encrypt("王小明")));

        var plain = System.Text.Encoding.UTF8.GetBytes("13812345678");
        // The older layout is a 12-byte nonce, a 16-byte tag and then the ciphertext, which in GCM
        // is as long as the plain text: 12 + 16 + 11 = 39 bytes here, with the ciphertext from
        // offset 28.
        var legacy = new byte[12 + 16 + plain.Length];
        System.Security.Cryptography.RandomNumberGenerator.Fill(legacy.AsSpan(0, 12));
        // the first nonce byte equal to the version byte must not mislead the reader
        legacy[0] = 1;
        // Encryption comes after the first byte is set, because the nonce goes into the tag;
        // changing it later would make the value impossible to open.
        using (var aes = new System.Security.Cryptography.AesGcm(Convert.FromBase64String(TestKeys.DataKey), 16))
        {
            aes.Encrypt(legacy.AsSpan(0, 12), plain, legacy.AsSpan(28), legacy.AsSpan(12, 16));
        }
        Assert.Equal("13812345678", Protector.Decrypt(legacy));
    }

    [Fact]
    public void A_value_of_another_key_or_a_damaged_value_cannot_be_opened_and_the_key_checks_differ()
    {
        var other = new PersonalDataProtector(Convert.FromBase64String(TestKeys.OtherDataKey));
        var sealedValue = other.Encrypt("张三");
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => Protector.Decrypt(sealedValue));
        // Five bytes cannot even hold a nonce and a tag, yet the failure must be the same kind of
        // exception as for a wrong key, so callers need to handle just one.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => Protector.Decrypt(new byte[5]));
        Assert.NotEqual(Protector.KeyCheck, other.KeyCheck);
        // The check value depends on the key and not on the instance, so two servers can compare
        // theirs.
        Assert.Equal(Protector.KeyCheck, new PersonalDataProtector(Convert.FromBase64String(TestKeys.DataKey)).KeyCheck);
    }
}
