/*
 * Converts the progress record's JSON to storable text and back for PlayerProgressHelper, which
 * recognises failure only by a result of length 0.
 */
using System.Text;

namespace Mirovan.Game.Run;

/// <summary>Base64 of UTF-8 text and back; any failure gives empty text.</summary>
public static class Encryptor
{
    /// <summary>
    /// Strict mode makes a lone surrogate or malformed bytes throw into the catches below, rather
    /// than silently become U+FFFD.
    /// </summary>
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string EncryptBase64(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        try
        {
            return Convert.ToBase64String(s_utf8.GetBytes(text));
        }
        catch (EncoderFallbackException)
        {
            return string.Empty;
        }
    }

    public static string DecryptBase64(string? text)
    {
        if (text == null)
        {
            return string.Empty;
        }

        try
        {
            // White space is skipped, but "abc" throws FormatException because its length is no
            // multiple of four.
            return s_utf8.GetString(Convert.FromBase64String(text));
        }
        catch (FormatException)
        {
            return string.Empty;
        }
        catch (DecoderFallbackException)
        {
            return string.Empty;
        }
    }
}
