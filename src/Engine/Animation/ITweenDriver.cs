namespace Mirovan.Engine.Animation;

/// <summary>What a tween animates: it takes its start values when the tween begins and applies eased fractions.</summary>
internal interface ITweenDriver
{
    /// <summary>Reads the start values (called once, when the delay has passed).</summary>
    void Start();

    /// <summary>Applies the eased fraction of the pass with the given index (incremental loops add a whole change per pass).</summary>
    void Apply(float easedFraction, int passIndex);
}
