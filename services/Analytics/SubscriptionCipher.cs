using System.Security.Cryptography;
using System.Text;

namespace Services.Analytics;

/// <summary>
/// The encryption of the subscription report: AES-128 in CBC mode with PKCS7 padding, the key the
/// UTF-8 bytes of the 16-character report key, the initialisation vector the 16 ASCII bytes of the
/// salt, the ciphertext in Base64.
/// </summary>
public static class SubscriptionCipher
{
    public const int SaltLength = 16;

    /// <summary>The report key's length in bytes: a 128-bit key.</summary>
    public const int KeyLength = 16;

    /// <exception cref="CryptographicException">The key or the salt is not 16 bytes long.</exception>
    public static string Encrypt(string plainText, string key, string salt)
    {
        using var aes = Create(key, salt, out var iv);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), iv, PaddingMode.PKCS7));
    }

    /// <exception cref="CryptographicException">The key, salt or ciphertext does not fit.</exception>
    /// <exception cref="FormatException">The ciphertext is not Base64.</exception>
    public static string Decrypt(string base64CipherText, string key, string salt)
    {
        using var aes = Create(key, salt, out var iv);
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(base64CipherText), iv, PaddingMode.PKCS7));
    }

    /// <summary>A salt of 16 letters from "a" to "z", each drawn uniformly.</summary>
    /// <remarks>Drawn from the system's secure generator: the salt is the CBC vector, which must not be guessable.</remarks>
    public static string MakeSalt()
    {
        Span<char> salt = stackalloc char[SaltLength];
        for (var i = 0; i < salt.Length; i++)
            salt[i] = (char)RandomNumberGenerator.GetInt32('a', 'z' + 1);
        return new string(salt);
    }

    private static Aes Create(string key, string salt, out byte[] iv)
    {
        var aes = Aes.Create();
        try
        {
            var keyBytes = Encoding.UTF8.GetBytes(key);
            if (keyBytes.Length != KeyLength)
                throw new CryptographicException($"The report key must be {KeyLength} bytes long, not {keyBytes.Length}.");
            aes.Key = keyBytes;
            iv = Encoding.ASCII.GetBytes(salt);
            if (iv.Length != aes.BlockSize / 8)
                throw new CryptographicException($"The salt must be {aes.BlockSize / 8} characters long, not {iv.Length}.");
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }
}
