using System.Text;

namespace Pushfall.Persistence;

/// <summary>Turns the save file's JSON into the file's Base64 content and back.</summary>
public static class Encryptor
{
    // Strict both ways: a lone surrogate or bytes that are not UTF-8 are failures, not silently replaced characters.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Standard Base64 of the UTF-8 bytes of <paramref name="value"/>; empty for an empty value or on failure.</summary>
    public static string EncryptBase64(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return "";
        try
        {
            return Convert.ToBase64String(Utf8.GetBytes(value));
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    /// <summary>The text whose UTF-8 bytes <paramref name="value"/> encodes in Base64; empty when it is not such text.</summary>
    public static string DecryptBase64(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return "";
        try
        {
            return Utf8.GetString(Convert.FromBase64String(value));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return "";
        }
    }
}
