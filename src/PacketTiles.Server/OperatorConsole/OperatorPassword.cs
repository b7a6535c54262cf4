/*
 * Turns a password into a self-describing string and checks a password against such a string. Hash
 * writes the scheme, iteration count and salt beside the derived bytes, and Verify derives again
 * from those stored values, so the two methods must agree on the order of the four fields.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>Operator passwords as PBKDF2-SHA256 hashes: "pbkdf2-sha256$iterations$salt$hash" (base64).</summary>
internal static class OperatorPassword
{
    private const string Scheme = "pbkdf2-sha256";
    /// <summary>
    /// Applies to new hashes only: Verify uses the count stored in the string, so hashes made with
    /// another count still verify after a change here.
    /// </summary>
    private const int Iterations = 600_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        // Base64 has no dollar sign, so splitting on it gives back exactly these four parts.
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
        {
            return false;
        }
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Convert.FromBase64String(parts[2]), iterations,
            HashAlgorithmName.SHA256, expected.Length);
        // Compares in a time that does not depend on where the first differing byte is.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>A hash no password matches, verified against when the name is unknown so that the answer takes as long.</summary>
    public static readonly string Decoy = Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)));
}
