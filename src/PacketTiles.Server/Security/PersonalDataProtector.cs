using System.Security.Cryptography;
using System.Text;

namespace PacketTiles.Server.Security;

/// <summary>
/// Encrypts personal data (real names, phone numbers, payout accounts) with AES-GCM.
/// A stored value is nonce (12 bytes) | tag (16 bytes) | ciphertext. The key comes from the settings
/// or is generated once into the data folder, readable by the owner only.
/// </summary>
internal sealed class PersonalDataProtector
{
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private readonly byte[] _key;
    private readonly byte[] _macKey;

    public PersonalDataProtector(byte[] key)
    {
        if (key.Length != 32)
        {
            throw new ArgumentException("the personal-data key must be 32 bytes", nameof(key));
        }
        _key = key;
        // a separate key for the duplicate-form check, so the stored check value reveals nothing of the text
        _macKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, key, 32, info: "packettiles form mac"u8.ToArray());
    }

    public byte[] Encrypt(string text)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        var output = new byte[NonceSize + TagSize + plain.Length];
        var nonce = output.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(NonceSize + TagSize), output.AsSpan(NonceSize, TagSize));
        return output;
    }

    public string Decrypt(byte[] stored)
    {
        var plain = new byte[stored.Length - NonceSize - TagSize];
        using var aes = new AesGcm(_key, TagSize);
        aes.Decrypt(stored.AsSpan(0, NonceSize), stored.AsSpan(NonceSize + TagSize), stored.AsSpan(NonceSize, TagSize), plain);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>A keyed digest of a cash-out form, to recognise a repeated submission.</summary>
    public byte[] FormMac(long amountFen, string name, string account, string phone)
    {
        var text = string.Join('\u001f', amountFen.ToString(System.Globalization.CultureInfo.InvariantCulture), name, account, phone);
        return HMACSHA256.HashData(_macKey, Encoding.UTF8.GetBytes(text));
    }

    // a damaged key must stop the start with a message, never a stack trace or a key of the wrong size
    private static byte[] ReadKey(string text, string source)
    {
        var key = new byte[32];
        if (!Convert.TryFromBase64String(text.Trim(), key, out var length) || length != key.Length)
        {
            throw new InvalidOperationException($"{source} must hold the base64 text of 32 bytes");
        }
        return key;
    }

    /// <summary>The key from the settings (base64 of 32 bytes), else the one in the data folder, made there on first start.</summary>
    public static byte[] LoadKey(string? configured, string dataDir, ILogger log)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return ReadKey(configured, "Security:DataKey");
        }
        var path = Path.Combine(dataDir, "personal-data.key");
        if (File.Exists(path))
        {
            return ReadKey(File.ReadAllText(path), path);
        }
        Directory.CreateDirectory(dataDir);
        var fresh = RandomNumberGenerator.GetBytes(32);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var file = new FileStream(path, options))
        using (var writer = new StreamWriter(file))
        {
            writer.Write(Convert.ToBase64String(fresh));
        }
        log.LogInformation("personal-data key generated at {Path}", path);
        return fresh;
    }
}
