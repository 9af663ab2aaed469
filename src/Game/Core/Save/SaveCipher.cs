using System.Security.Cryptography;
using System.Text;

namespace Zorvat.Core;

/// <summary>
/// The save cipher: UTF-8 text, DES in CBC mode with PKCS#7 padding, Base64. The 8-byte key and then the
/// 8-byte vector are drawn from the ASCII bytes of the key string, starting at the index given by the value
/// of its first byte and going back to the first byte whenever the end is reached.
/// </summary>
public static class SaveCipher
{
    private static readonly object Gate = new();
    private static string? _cachedKeyString;
    private static DES? _cachedDes;
    private static byte[] _cachedIv = Array.Empty<byte>();

    /// <summary>The DES key and vector drawn from <paramref name="sKey"/>.</summary>
    public static (byte[] Key, byte[] Iv) KeySchedule(string sKey)
    {
        ArgumentNullException.ThrowIfNull(sKey);
        var k = Encoding.ASCII.GetBytes(sKey);
        if (k.Length == 0) throw new ArgumentException("The cipher key string is empty.", nameof(sKey));
        var drawn = new byte[16];
        var p = (int)k[0];
        for (var i = 0; i < drawn.Length; i++)
        {
            if (p >= k.Length) p = 0;
            drawn[i] = k[p];
            p++;
        }
        return (drawn[..8], drawn[8..]);
    }

    public static string Encrypt(string pToEncrypt, string sKey)
    {
        ArgumentNullException.ThrowIfNull(pToEncrypt);
        return Encrypt(Encoding.UTF8.GetBytes(pToEncrypt), sKey);
    }

    /// <summary>The same cipher over text already in UTF-8, so a save need not turn its JSON into a string first.</summary>
    public static string Encrypt(ReadOnlySpan<byte> plain, string sKey)
    {
        lock (Gate)
        {
            var des = For(sKey);
            return Convert.ToBase64String(des.EncryptCbc(plain, _cachedIv, PaddingMode.PKCS7));
        }
    }

    /// <summary>The reverse of <see cref="Encrypt"/>; throws on text that is not Base64, not whole blocks or badly padded.</summary>
    public static string Decrypt(string pToDecrypt, string sKey)
    {
        ArgumentNullException.ThrowIfNull(pToDecrypt);
        var cipher = Convert.FromBase64String(pToDecrypt);
        if (cipher.Length == 0 || cipher.Length % 8 != 0)
            throw new CryptographicException("The enciphered text is not a whole number of blocks.");
        byte[] plain;
        lock (Gate)
        {
            var des = For(sKey);
            plain = des.DecryptCbc(cipher, _cachedIv, PaddingMode.PKCS7);
        }
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
    }

    // Saves use one key string for the whole run; keep its cipher ready instead of rebuilding it per entry.
    private static DES For(string sKey)
    {
        if (_cachedDes != null && string.Equals(_cachedKeyString, sKey, StringComparison.Ordinal)) return _cachedDes;
        var (key, iv) = KeySchedule(sKey);
        var des = DES.Create();
        des.Key = key;
        _cachedDes?.Dispose();
        _cachedDes = des;
        _cachedIv = iv;
        _cachedKeyString = sKey;
        return des;
    }
}
