using Mirovan.Engine.Core;

namespace Mirovan.Game.Screens;

/// <summary>
/// The component of a checkpoint ring of the rings minigame. The ring reports the rocket passing
/// through it with <see cref="Run.GameplayEvents.CheckPointReached"/>.
/// </summary>
public class CheckPoint : Behaviour
{
    /// <summary>Seconds the ring takes to disappear once passed.</summary>
    public const float DYING_TIME = 0.4f;

    public bool m_isDying;
}
