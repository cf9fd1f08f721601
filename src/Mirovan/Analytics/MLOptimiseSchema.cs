using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "ml_optimise": a model's answer to a question for a treatment group.</summary>
public class MLOptimiseSchema : ClosedSchema
{
    public MLOptimiseSchema(string mlName, string mlValue, string mlQuestion, string mlTreatmentGroup)
        : base("ml_optimise")
    {
        SetDictValue<P.GameMLName>(mlName);
        SetDictValue<P.GameMLValue>(mlValue);
        SetDictValue<P.GameMLQuestion>(mlQuestion);
        SetDictValue<P.GameMLTreatmentGroup>(mlTreatmentGroup);
    }
}
