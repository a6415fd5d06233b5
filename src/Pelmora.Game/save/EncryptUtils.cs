using System.Security.Cryptography;
using System.Text;
using Pelmora.Engine;

namespace Ferrowind;

/// <summary>Why a save text could not be turned back into its JSON.</summary>
public enum DecryptFailure
{
    None,
    /// <summary>Less than 2 bytes: an empty file.</summary>
    Empty,
    /// <summary>No usable key is configured: nothing can be said about the file itself.</summary>
    NoKey,
    NotBase64,
    TooShort,
    /// <summary>The cipher rejected it: damaged, or written with another key.</summary>
    CannotDecipher,
    NotText,
}

/// <summary>
/// The save files' cipher: Base64 of a fresh 16-byte IV followed by the AES-128-CBC (PKCS#7)
/// ciphertext of the UTF-8 text. The key comes from the game's settings, never from code.
/// </summary>
public static class EncryptUtils
{
    private const int IvLength = 16;
    private const int KeyLength = 16;
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string? _key = SharedState.Start(() => _key, null);
    private static bool _keyResolved = SharedState.Start(() => _keyResolved, false);

    /// <summary>
    /// The key text (its UTF-8 bytes are the AES key). Read from the settings on first use;
    /// setting it replaces that (tests, tools). Null when nothing usable is configured.
    /// </summary>
    public static string? EncryptionKey
    {
        get
        {
            if (!_keyResolved)
            {
                _key = SaveSettings.LoadEncryptionKey();
                _keyResolved = true;
            }
            return _key;
        }
        set
        {
            _key = value;
            _keyResolved = true;
        }
    }

    /// <summary>Forgets the key so the next use reads the settings again.</summary>
    public static void ReloadKey()
    {
        _key = null;
        _keyResolved = false;
    }

    /// <summary>True when a key of the right size is configured.</summary>
    public static bool HasUsableKey => TryGetKey(out _, out _);

    /// <summary>The Base64 save text of <paramref name="text"/>, or "" (logged) when no key is usable.</summary>
    public static string Encrypt(string text)
    {
        if (TryEncrypt(text, out var cipherText, out var error)) return cipherText;
        Log.Error($"Save text could not be enciphered: {error}");
        return "";
    }

    public static bool TryEncrypt(string text, out string cipherText, out string error)
    {
        cipherText = "";
        if (!TryGetKey(out var key, out error)) return false;
        using var aes = Aes.Create();
        aes.Key = key;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.GenerateIV();
        var plain = Utf8NoBom.GetBytes(text ?? "");
        var cipher = aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7);
        var all = new byte[IvLength + cipher.Length];
        aes.IV.CopyTo(all, 0);
        cipher.CopyTo(all, IvLength);
        cipherText = Convert.ToBase64String(all);
        return true;
    }

    /// <summary>
    /// The plain text of a save text. Text that is not Base64 is logged and gives "";
    /// so does anything shorter than 2 bytes, and anything the cipher rejects.
    /// </summary>
    public static string Decrypt(string cipherText)
    {
        if (TryDecrypt(cipherText, out var plain, out var failure, out var error)) return plain;
        if (failure != DecryptFailure.Empty) Log.Error($"Save text could not be deciphered: {error}");
        return "";
    }

    public static bool TryDecrypt(string cipherText, out string plain, out DecryptFailure failure, out string error)
    {
        plain = "";
        failure = DecryptFailure.None;
        error = "";
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String((cipherText ?? "").Trim());
        }
        catch (FormatException)
        {
            failure = DecryptFailure.NotBase64;
            error = "the text is not Base64";
            return false;
        }
        if (bytes.Length < 2)
        {
            failure = DecryptFailure.Empty;
            error = "the file is empty";
            return false;
        }
        // An IV and at least one whole cipher block, or it was cut short.
        if (bytes.Length < IvLength * 2 || (bytes.Length - IvLength) % 16 != 0)
        {
            failure = DecryptFailure.TooShort;
            error = $"the data is cut short ({bytes.Length} bytes)";
            return false;
        }
        if (!TryGetKey(out var key, out error))
        {
            failure = DecryptFailure.NoKey;
            return false;
        }
        byte[] clear;
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            clear = aes.DecryptCbc(bytes.AsSpan(IvLength), bytes.AsSpan(0, IvLength), PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            failure = DecryptFailure.CannotDecipher;
            error = "the cipher rejected it (damaged, or written with another key)";
            return false;
        }
        try
        {
            var span = clear.AsSpan();
            if (span.StartsWith(Utf8NoBom.Preamble)) span = span[Utf8NoBom.Preamble.Length..];
            plain = Utf8NoBom.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            failure = DecryptFailure.NotText;
            error = "the deciphered data is not UTF-8 text (damaged, or written with another key)";
            return false;
        }
        return true;
    }

    private static bool TryGetKey(out byte[] key, out string error)
    {
        key = Array.Empty<byte>();
        error = "";
        var text = EncryptionKey;
        if (string.IsNullOrEmpty(text))
        {
            error = "no save key is configured";
            return false;
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length != KeyLength)
        {
            // Say what is wrong without showing the key.
            error = $"the configured save key is {bytes.Length} bytes long, not {KeyLength}";
            return false;
        }
        key = bytes;
        return true;
    }
}
