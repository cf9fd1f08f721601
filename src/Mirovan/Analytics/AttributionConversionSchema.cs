/*
 * Stores the item name and three optional values under parameter types, all filled by
 * AttributionConversionValue before it hands the schema to analytics.
 */
using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "tenjin_conversion": an attribution conversion of an item.</summary>
public class AttributionConversionSchema : ClosedSchema
{
    public AttributionConversionSchema(string itemName)
        : base("tenjin_conversion")
    {
        SetDictValue<P.AppAttributionType>(itemName);
    }

    public void SetDescription(string desc) => SetDictValue<P.AppAttributionContext>(desc);

    public void SetValue(int val) => SetDictValue<P.AppAttributionValue>(val);

    /// <summary>
    /// Takes the raw metric whose table index goes to SetValue: with thresholds 0, 5 and 10, a
    /// metric of 7 gives index 1.
    /// </summary>
    public void SetCummulativeValue(float val) => SetDictValue<P.AppAttributionCummulative>(val);
}
