using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>
/// An open event whose name the caller sets, with up to five generic parameters of each value type
/// ("generic_int_2" and so on). Its join key is its event name.
/// </summary>
public class GenericEvent : OpenSchema
{
    private const int PARAMETER_COUNT = 5;

    public GenericEvent()
        : base(null)
    {
    }

    public void SetEventName(string name) => m_eventName = name;

    public override string GetUniqueKeyForJoin() => m_eventName ?? string.Empty;

    public void SetStringParam(int index, string value) => SetGeneric(index, value);

    public void SetIntParam(int index, int value) => SetGeneric(index, value);

    public void SetFloatParam(int index, float value) => SetGeneric(index, value);

    public void SetBoolParam(int index, bool value) => SetGeneric(index, value);

    /// <summary>Indexes outside 0 to 4, negative ones included, are ignored.</summary>
    private void SetGeneric<TValue>(int index, TValue value)
    {
        if (index is < 0 or >= PARAMETER_COUNT)
        {
            return;
        }

        switch (index)
        {
            case 0:
                SetDictValue<P.GenericParameter0<TValue>>(value);
                break;
            case 1:
                SetDictValue<P.GenericParameter1<TValue>>(value);
                break;
            case 2:
                SetDictValue<P.GenericParameter2<TValue>>(value);
                break;
            case 3:
                SetDictValue<P.GenericParameter3<TValue>>(value);
                break;
            default:
                SetDictValue<P.GenericParameter4<TValue>>(value);
                break;
        }
    }
}
