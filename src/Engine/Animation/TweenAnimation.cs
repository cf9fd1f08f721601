using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

/// <summary>
/// A tween set up on an object (in a template or a scene) rather than in code: it animates its own
/// transform to <see cref="endValue"/> (from <see cref="fromValue"/> when <see cref="useFromValue"/> is set; rotations
/// then run from the given angles, so -90 to 90 by <see cref="RotateMode.FastBeyond360"/> passes through 0),
/// and is made on the object's first frame, playing at once when <see cref="autoPlay"/> is set. Its tween
/// is kept after completing unless <see cref="autoKill"/> is set, so it can be restarted; changing a setting
/// takes effect when the tween is made again (<see cref="RecreateTween"/>).
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenAnimationType animationType { get; set; } = TweenAnimationType.LocalMove;

    /// <summary>Target position, Euler angles or scale.</summary>
    public Vector3 endValue { get; set; }

    /// <summary>Where the tween starts when <see cref="useFromValue"/> is set (otherwise where the transform stands).</summary>
    public Vector3 fromValue { get; set; }

    public bool useFromValue { get; set; }

    public float duration { get; set; } = 1f;

    public float delay { get; set; }

    /// <summary>The ease; none uses the facility's default.</summary>
    public Ease? ease { get; set; }

    /// <summary>Number of passes; -1 for ever.</summary>
    public int loops { get; set; } = 1;

    public LoopType loopType { get; set; } = LoopType.Restart;

    public RotateMode rotateMode { get; set; } = RotateMode.Fast;

    public bool unscaled { get; set; }

    public bool autoPlay { get; set; } = true;

    public bool autoKill { get; set; }

    /// <summary>The tween made from these settings, or none before the first frame or after a kill.</summary>
    public Tween? tween { get; private set; }

    /// <summary>Plays every tween animation on the object and its children (inactive ones included); answers how many.</summary>
    public static int PlayAll(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        TweenAnimation[] animations = root.GetComponentsInChildren<TweenAnimation>(true);
        foreach (TweenAnimation animation in animations)
        {
            animation.Play();
        }

        return animations.Length;
    }

    /// <summary>Fraction of the current pass done (0..1), 0 before the tween exists.</summary>
    public float ElapsedPercentage() => tween?.ElapsedPercentage() ?? 0f;

    /// <summary>Plays the tween, making it first when there is none.</summary>
    public void Play()
    {
        if (tween is null || !tween.isActive)
        {
            CreateTween();
        }

        tween!.Play();
    }

    public void Pause() => tween?.Pause();

    /// <summary>Back to the start and playing (the tween is made when there is none).</summary>
    public void Restart()
    {
        if (tween is null || !tween.isActive)
        {
            CreateTween();
            return;
        }

        tween.Restart();
    }

    public void Rewind() => tween?.Rewind();

    public void Complete() => tween?.Complete();

    public void Kill()
    {
        tween?.Kill();
        tween = null;
    }

    /// <summary>Kills the current tween and makes a new one from the present settings, playing it.</summary>
    public Tween RecreateTween()
    {
        Kill();
        return CreateTween();
    }

    protected override void Start()
    {
        if (tween is null)
        {
            CreateTween();
            if (!autoPlay)
            {
                tween!.Pause();
            }
        }
    }

    protected override void OnDestroy() => tween?.Kill();

    private Tween CreateTween()
    {
        Transform t = transform;
        if (useFromValue)
        {
            Apply(t, fromValue);
        }

        Tween made = animationType switch
        {
            TweenAnimationType.Move => Tweens.Move(t, endValue, duration),
            TweenAnimationType.Rotate => Tweens.system.ToEuler(() => t.eulerAngles, e => t.eulerAngles = e, endValue, duration, rotateMode, t, useFromValue ? fromValue : null),
            TweenAnimationType.LocalRotate => Tweens.system.ToEuler(() => t.localEulerAngles, e => t.localEulerAngles = e, endValue, duration, rotateMode, t, useFromValue ? fromValue : null),
            TweenAnimationType.Scale => Tweens.Scale(t, endValue, duration),
            _ => Tweens.LocalMove(t, endValue, duration),
        };
        made.SetDelay(delay).SetLoops(loops, loopType).SetUnscaled(unscaled).SetAutoKill(autoKill);
        if (ease is Ease chosen)
        {
            made.SetEase(chosen);
        }

        tween = made;
        return made;
    }

    private void Apply(Transform t, Vector3 value)
    {
        switch (animationType)
        {
            case TweenAnimationType.Move:
                t.position = value;
                break;
            case TweenAnimationType.Rotate:
                t.eulerAngles = value;
                break;
            case TweenAnimationType.LocalRotate:
                t.localEulerAngles = value;
                break;
            case TweenAnimationType.Scale:
                t.localScale = value;
                break;
            default:
                t.localPosition = value;
                break;
        }
    }
}
