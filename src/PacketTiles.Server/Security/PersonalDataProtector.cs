using System.Security.Cryptography;
using System.Text;

namespace PacketTiles.Server.Security;

/// <summary>
/// Encrypts personal data (real names, phone numbers, payout accounts) with AES-GCM.
/// A stored value is version (1 byte) | nonce (12 bytes) | tag (16 bytes) | ciphertext; the version names the
/// key and layout, so a later key can be brought in beside this one. Values written before versions existed
/// (nonce | tag | ciphertext) are still read. The key comes from the settings or is generated once into the
/// data folder, readable by the owner only.
/// </summary>
internal sealed class PersonalDataProtector
{
    private const byte Version = 1;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private readonly byte[] _key;
    private readonly byte[] _macKey;
    private readonly byte[] _keyCheck;

    public PersonalDataProtector(byte[] key)
    {
        if (key.Length != 32)
        {
            throw new ArgumentException("the personal-data key must be 32 bytes", nameof(key));
        }
        _key = key;
        // a separate key for the duplicate-form check, so the stored check value reveals nothing of the text
        _macKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, key, 32, info: "packettiles form mac"u8.ToArray());
        // what the database keeps to recognise the key: derived one way, so it gives nothing of the key away
        _keyCheck = HKDF.DeriveKey(HashAlgorithmName.SHA256, key, 32, info: "packettiles key check"u8.ToArray());
    }

    /// <summary>A value that tells this key from any other, safe to store beside the data.</summary>
    public byte[] KeyCheck => (byte[])_keyCheck.Clone();

    public byte[] Encrypt(string text) => Encrypt(Encoding.UTF8.GetBytes(text));

    public byte[] Encrypt(byte[] plain)
    {
        var output = new byte[1 + NonceSize + TagSize + plain.Length];
        output[0] = Version;
        var nonce = output.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(1 + NonceSize + TagSize), output.AsSpan(1 + NonceSize, TagSize));
        return output;
    }

    /// <summary>The text of a stored value; a value this key cannot open throws <see cref="CryptographicException"/>.</summary>
    public string Decrypt(byte[] stored) => Encoding.UTF8.GetString(DecryptBytes(stored));

    public byte[] DecryptBytes(byte[] stored)
    {
        // an unversioned value's first byte is a random nonce byte, so a 1 there proves nothing: the tag decides
        if (stored.Length >= 1 + NonceSize + TagSize && stored[0] == Version && TryOpen(stored.AsSpan(1), out var plain))
        {
            return plain;
        }
        if (stored.Length >= NonceSize + TagSize && TryOpen(stored, out plain))
        {
            return plain;
        }
        throw new CryptographicException("the value was not written with this key");
    }

    private bool TryOpen(ReadOnlySpan<byte> sealedValue, out byte[] plain)
    {
        plain = new byte[sealedValue.Length - NonceSize - TagSize];
        using var aes = new AesGcm(_key, TagSize);
        try
        {
            aes.Decrypt(sealedValue[..NonceSize], sealedValue[(NonceSize + TagSize)..], sealedValue.Slice(NonceSize, TagSize), plain);
            return true;
        }
        catch (AuthenticationTagMismatchException)
        {
            return false;
        }
    }

    /// <summary>A keyed digest of a cash-out form, to recognise a repeated submission.</summary>
    public byte[] FormMac(long amountFen, string name, string account, string phone) =>
        Mac(amountFen.ToString(System.Globalization.CultureInfo.InvariantCulture), name, account, phone);

    /// <summary>A keyed digest of who is paid (name, account, phone, as typed but for outer spaces), to bind a player's payee.</summary>
    public byte[] PayeeMac(string name, string account, string phone) => Mac("payee", name.Trim(), account.Trim(), phone.Trim());

    private byte[] Mac(params string[] parts) =>
        HMACSHA256.HashData(_macKey, Encoding.UTF8.GetBytes(string.Join('\u001f', parts)));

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

    /// <summary>
    /// The key from the settings (base64 of 32 bytes), else the one in the data folder, made there on first start.
    /// A <paramref name="shared"/> database (several instances) needs the key from the settings: a key made in one
    /// instance's folder would be unknown to the others.
    /// </summary>
    public static byte[] LoadKey(string? configured, string dataDir, bool shared, ILogger log)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return ReadKey(configured, "Security:DataKey");
        }
        if (shared)
        {
            throw new InvalidOperationException("with PostgreSQL every instance needs the same Security:DataKey (base64 of 32 bytes)");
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
