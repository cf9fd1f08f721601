using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;

namespace Mirovan.Game.Screens;

/// <summary>
/// The component of a checkpoint ring of the rings minigame. The first time the object tagged "Player"
/// enters its trigger it switches its collider off, reports itself with
/// <see cref="GameplayEvents.CheckPointReached"/>, fades its coloured renderers out and removes its object.
/// </summary>
public class CheckPoint : Behaviour, ITriggerEnterHandler
{
    /// <summary>Seconds the ring takes to disappear once passed.</summary>
    public const float DYING_TIME = 0.4f;

    public bool m_isDying;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (m_isDying || !other.CompareTag(Tags.PLAYER))
        {
            return;
        }

        m_isDying = true;
        if (GetComponentInChildren<Collider>() is { } trigger)
        {
            trigger.enabled = false;
        }

        GameplayEvents.SendCheckPointReachedEvent(this);
        StartRoutine(Dying());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_isDying = false;
    }

    /// <summary>Fades each renderer's own copy of a coloured material to transparent, then removes the ring.</summary>
    private IEnumerator Dying()
    {
        var fading = new List<(Material Material, Color Start)>();
        foreach (MeshRenderer renderer in GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.sharedMaterial is { } shared && shared.HasProperty(Material.MainColor) && renderer.material is { } own)
            {
                fading.Add((own, own.GetColor(Material.MainColor)));
            }
        }

        for (float elapsed = 0f; elapsed < DYING_TIME; elapsed += Time.deltaTime)
        {
            SetAlpha(fading, 1f - (elapsed / DYING_TIME));
            yield return null;
        }

        SetAlpha(fading, 0f);
        Destroy(gameObject);
    }

    private static void SetAlpha(List<(Material Material, Color Start)> fading, float fraction)
    {
        foreach ((Material material, Color start) in fading)
        {
            Color color = start;
            color.a = start.a * fraction;
            material.SetColor(Material.MainColor, color);
        }
    }
}
