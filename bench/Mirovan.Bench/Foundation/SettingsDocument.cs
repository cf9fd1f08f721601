/*
 * Builds a repeatable JSON text of at least the asked length. A fixed header is followed by
 * numbered sections whose values depend on the section number alone, and the invariant culture
 * keeps the decimal point the same on every machine.
 */
using System.Globalization;
using System.Text;

namespace Mirovan.Bench.Foundation;

/// <summary>A remote-settings-like JSON document: sections of camel-case switches, numbers, texts and lists.</summary>
internal static class SettingsDocument
{
    public static string Build(int targetLength)
    {
        var builder = new StringBuilder(targetLength + 4096);
        builder.Append("{\"object_id\":\"settings\", \"object_type\":\"games_settings\", \"updated_on\":1700000000123");
        // The length is checked between sections only, so the last one may overshoot the target;
        // the builder's extra 4,096 characters leave room for that.
        for (int section = 0; builder.Length < targetLength; section++)
        {
            builder.Append(CultureInfo.InvariantCulture, $", \"section{section}\":{{");
            builder.Append(CultureInfo.InvariantCulture, $"\"enabled\":{(section % 2 == 0 ? "true" : "false")}, ");
            // Section 2, for example, gets showAfterXGames 6, timeoutOnSubsequentBoots 1002,
            // multiplier 3.25 and cooldownMs 1080000.
            builder.Append(CultureInfo.InvariantCulture, $"\"showAfterXGames\":{section * 3}, \"timeoutOnSubsequentBoots\":{1000 + section}, ");
            builder.Append(CultureInfo.InvariantCulture, $"\"multiplier\":{1.25 + section:0.00}, \"cooldownMs\":{540000L * section}, ");
            builder.Append(CultureInfo.InvariantCulture, $"\"location\":\"game_over_{section}\", \"title\":\"Caf\\u00e9 n\\u00b0{section}\", ");
            builder.Append("\"costs\":[");
            for (int i = 0; i < 12; i++)
            {
                builder.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}{(i * 37) + section}");
            }

            builder.Append("], \"curve\":[");
            for (int i = 0; i < 8; i++)
            {
                builder.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}{(i * 0.125) + 0.5:0.000}");
            }

            builder.Append("], \"waterfall\":[{\"provider\":\"mediation\", \"weight\":3}, {\"provider\":\"cross_promotion\", \"weight\":1}]}");
        }

        builder.Append('}');
        return builder.ToString();
    }
}
