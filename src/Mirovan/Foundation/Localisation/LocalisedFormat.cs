using System.Globalization;
using Mirovan.Engine.Core;

namespace VLLocalisation.Localisation;

/// <summary>
/// Fills the placeholders ("{0}", "{1:n0}") of a localised text. The texts come from language files that
/// translators edit, so a broken placeholder ("{", "{0", "{x}", or "{1}" with one value) is bad data, not a
/// caller's mistake: the text is shown as it stands, without its values, and the key is logged once per
/// launch instead of every time a label refreshes.
/// </summary>
public static class LocalisedFormat
{
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    static LocalisedFormat() => StaticState.Register(s_reported.Clear);

    /// <summary>
    /// <paramref name="text"/> (the words of <paramref name="key"/>) with its placeholders filled from
    /// <paramref name="values"/> in the invariant culture; the text unchanged when a placeholder is broken.
    /// </summary>
    public static string Fill(string key, string text, params object?[] values) =>
        Fill(key, text, CultureInfo.InvariantCulture, values);

    /// <summary>As <see cref="Fill(string, string, object?[])"/>, formatting the values with <paramref name="culture"/>.</summary>
    public static string Fill(string key, string text, IFormatProvider culture, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(culture);
        ArgumentNullException.ThrowIfNull(values);
        try
        {
            return string.Format(culture, text, values);
        }
        catch (FormatException)
        {
            if (s_reported.Add(key))
            {
                Log.Warning($"The localised text \"{key}\" (\"{text}\") has a broken placeholder for {values.Length} value(s); it is shown without them");
            }

            return text;
        }
    }
}
