/*
 * Fits a decoded JSON value to the type a bound field expects and reports failure by returning
 * false, with a null result, rather than by throwing. The public overload resolves a Type to its
 * FieldKind and hands over to the private one, which the parsing code calls directly because it
 * already has the kind. That overload picks the target kind first and the runtime type of the
 * value second, so a pairing that is not listed is refused. Text is read and written with the
 * invariant culture, which keeps results independent of the device's language.
 */
using System.Globalization;
using Mirovan.Server;

namespace VLServer.Requests;

public abstract partial class ServerObjectBase
{
    /// <summary>
    /// Converts a decoded JSON value to the expected field type: between the three number types
    /// (a float rounds to the nearest integer, a half to the even one), from a text holding a
    /// number, and from a number to its text. A boolean never becomes a number or a text, nor the
    /// reverse; a value out of the target's range does not convert.
    /// </summary>
    public static bool TryToCast(Type expected, object? value, out object? converted)
    {
        ArgumentNullException.ThrowIfNull(expected);
        return TryToCast(FieldKind.Of(expected), value, out converted);
    }

    /// <summary>
    /// A null value matches no type pattern, so it yields false for every kind, text included;
    /// callers that treat null specially test for it beforehand.
    /// </summary>
    private static bool TryToCast(FieldKind expected, object? value, out object? converted)
    {
        converted = null;
        switch (expected.Kind)
        {
            case ValueKind.Int:
                switch (value)
                {
                    case int small:
                        converted = small;
                        return true;
                    // The range guard must come before the cast, because an unchecked cast would
                    // wrap: 2147483648 would become -2147483648 instead of being refused.
                    case long large when large is >= int.MinValue and <= int.MaxValue:
                        converted = (int)large;
                        return true;
                    case float real when RoundsWithin(real, int.MinValue, int.MaxValue, out double rounded):
                        converted = (int)rounded;
                        return true;
                    // NumberStyles.Integer accepts surrounding white space and a leading sign but
                    // no decimal point or exponent, so " -12 " gives -12 while "12.5" does not
                    // convert.
                    case string text when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed):
                        converted = parsed;
                        return true;
                }

                return false;

            case ValueKind.Long:
                switch (value)
                {
                    case int small:
                        converted = (long)small;
                        return true;
                    case long large:
                        converted = large;
                        return true;
                    // long.MaxValue has no exact double and is passed as 2^63, so the strict upper
                    // comparison in RoundsWithin is what keeps a float of exactly 2^63 out of the
                    // cast.
                    case float real when RoundsWithin(real, long.MinValue, long.MaxValue, out double rounded):
                        converted = (long)rounded;
                        return true;
                    case string text when long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed):
                        converted = parsed;
                        return true;
                }

                return false;

            case ValueKind.Float:
                switch (value)
                {
                    case int small:
                        converted = (float)small;
                        return true;
                    // Large integers lose digits here without being refused, since a float holds
                    // 24 significant bits: 16777217 becomes 16777216.
                    case long large:
                        converted = (float)large;
                        return true;
                    case float real:
                        converted = real;
                        return true;
                    // The parser can return infinity for text such as "1e50" and also accepts
                    // "NaN"; the finite test refuses both, so text never brings such a value into
                    // a field.
                    case string text when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed)
                        && float.IsFinite(parsed):
                        converted = parsed;
                        return true;
                }

                return false;

            case ValueKind.Text:
                switch (value)
                {
                    case int small:
                        converted = small.ToString(CultureInfo.InvariantCulture);
                        return true;
                    case long large:
                        converted = large.ToString(CultureInfo.InvariantCulture);
                        return true;
                    case float real:
                        // Seven significant digits hide the float's binary tail, so 1234567.9 is
                        // written as "1234568"; from 10000000 upwards the format changes to an
                        // exponent, as in "1.677722E+07".
                        converted = real.ToString("G7", CultureInfo.InvariantCulture);
                        return true;
                    case string text:
                        converted = text;
                        return true;
                }

                return false;

            // Any other kind, such as a boolean, needs exactly the expected runtime type; a
            // derived type is refused too.
            default:
                if (value != null && value.GetType() == expected.Type)
                {
                    converted = value;
                    return true;
                }

                return false;
        }
    }

    /// <summary>
    /// Rounds first and tests the rounded number, so 2.5 gives 2 and 3.5 gives 4. NaN fails both
    /// comparisons, and the infinities fail one of them.
    /// </summary>
    private static bool RoundsWithin(float value, double min, double max, out double rounded)
    {
        rounded = Math.Round((double)value, MidpointRounding.ToEven);
        return rounded >= min && rounded < max + 1d;
    }

    /// <summary>True for the number types that decoded JSON holds: 32-bit and 64-bit integers and 32-bit floats.</summary>
    public static bool IsNumber(object? value)
    {
        return value is int or long or float;
    }
}
