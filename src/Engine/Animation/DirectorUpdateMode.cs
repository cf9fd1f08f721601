namespace Mirovan.Engine.Animation;

/// <summary>Which clock advances a director.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Game time: follows the time scale.</summary>
    GameTime,

    /// <summary>Real time, unaffected by the time scale.</summary>
    UnscaledGameTime,

    /// <summary>Only by setting <see cref="Director.time"/> and calling <see cref="Director.Evaluate"/>.</summary>
    Manual,
}
