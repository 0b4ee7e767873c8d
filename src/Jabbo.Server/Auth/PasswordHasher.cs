using System.Security.Cryptography;
using System.Text;

namespace Jabbo.Server.Auth;

/// <summary>PBKDF2-SHA256 at OWASP's iteration count over what the client sends (its own HMAC of the password).</summary>
static class PasswordHasher
{
    const int Iterations = 600_000;
    const int SaltBytes = 16, HashBytes = 32;

    // Checked against when an account has no password, so a miss costs the same time as a wrong password.
    static readonly string Decoy = Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"pbkdf2-sha256${Iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>Whether <paramref name="password"/> matches; a missing hash takes as long and fails.</summary>
    public static bool Verify(string password, string? stored)
    {
        var parts = (stored ?? Decoy).Split('$');
        if (parts is not ["pbkdf2-sha256", var count, var salt, var expected] || !int.TryParse(count, out var iterations))
            return false;
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Convert.FromBase64String(salt), iterations,
            HashAlgorithmName.SHA256, HashBytes);
        return CryptographicOperations.FixedTimeEquals(hash, Convert.FromBase64String(expected)) && stored is not null;
    }
}
