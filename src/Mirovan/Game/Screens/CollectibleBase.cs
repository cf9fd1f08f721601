using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Game.Screens;

/// <summary>
/// Base of the collectibles of the bonus minigames. Gathering pulls the collectible to a
/// gatherer after a delay: each frame it moves from where it is towards the gatherer by a
/// parameter that grows by twice the frame time, and at 1 it is collected (by default its object
/// is destroyed).
/// </summary>
public abstract class CollectibleBase : Behaviour
{
    public const float GATHERING_TIME = 0.5f;

    public int m_value = 10;

    protected bool m_isBeingCollected;

    public int Value
    {
        get => m_value;
        set => m_value = value;
    }

    public bool IsBeingCollected => m_isBeingCollected;

    /// <summary>Starts the pull towards <paramref name="gatherer"/> after <paramref name="delay"/> seconds of game time, unless it runs already.</summary>
    public virtual void StartGathering(Transform gatherer, float delay)
    {
        ArgumentNullException.ThrowIfNull(gatherer);
        if (m_isBeingCollected)
        {
            return;
        }

        m_isBeingCollected = true;
        StartRoutine(Gather(gatherer, delay));
    }

    protected virtual void DoOnCollected() => Destroy(gameObject);

    private IEnumerator Gather(Transform gatherer, float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        float t = 0f;
        while (t < 1f)
        {
            if (gatherer == null || !gatherer.IsAlive)
            {
                yield break;
            }

            transform.position = Vector3.Lerp(transform.position, gatherer.position, t);
            t += 2f * Time.deltaTime;
            yield return null;
        }

        DoOnCollected();
    }
}
