using System.Security.Cryptography;
using System.Text;
using Jabbo.Engine;

namespace Jabbo.Account.Core;

/// <summary>The shared credentials record the maker's apps sign each other in with; the password in it is encrypted.</summary>
public partial class quillonPlusSystem
{
    /// <summary>Writes the shared record: the address, the encrypted password and the time of writing.</summary>
    public void UpdateCredentials(string email, string password)
    {
        if (Services is not { } services) return;
        try
        {
            services.CredentialsPlugin.WriteCredentials(email, encryptPassword(password),
                CredentialsTimestamp(DateTime.UtcNow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Log.Error("credentials: cannot write the shared record: " + e.Message);
        }
    }

    /// <summary>AES-128-CBC with a fresh vector per call; Base64 of the vector followed by the ciphertext.</summary>
    public string encryptPassword(string password)
    {
        using var aes = Aes.Create();
        aes.Key = CredentialKey();
        aes.GenerateIV();
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(password), aes.IV, PaddingMode.PKCS7);
        return Convert.ToBase64String([.. aes.IV, .. cipher]);
    }

    /// <summary>The password of an encrypted record; any text that is not one is given back unchanged.</summary>
    public string decryptPassword(string encrypted)
    {
        try
        {
            var bytes = Convert.FromBase64String(encrypted);
            if (bytes.Length <= 16) return encrypted;
            using var aes = Aes.Create();
            aes.Key = CredentialKey();
            return Encoding.UTF8.GetString(aes.DecryptCbc(bytes.AsSpan(16), bytes.AsSpan(0, 16), PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException or DecoderFallbackException)
        {
            return encrypted;
        }
    }

    private byte[] CredentialKey()
    {
        if (savedKey.Length != 16) savedKey = Services?.CredentialsPlugin.SharedKey() ?? throw new InvalidOperationException("no credential key on this host");
        return savedKey;
    }
}
