using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;

namespace Mirovan.Engine.Animation;

/// <summary>
/// The tween facility of the current host: shortcuts for the usual targets, operations on every tween
/// of a target, and the facility-wide defaults. Each shortcut's tween has its transform, material,
/// source or given object as target, so destroying that object ends the tween silently.
/// </summary>
public static class Tweens
{
    /// <summary>The current host's tween system.</summary>
    /// <exception cref="InvalidOperationException">No host is running.</exception>
    public static TweenSystem system => TweenSystem.current ?? throw new InvalidOperationException("Tweens need a running GameHost.");

    /// <summary>The ease of tweens made without one (out-quadratic unless changed); kept per host.</summary>
    public static Ease defaultEase
    {
        get => system.defaultEase;
        set => system.defaultEase = value;
    }

    public static bool defaultAutoKill
    {
        get => system.defaultAutoKill;
        set => system.defaultAutoKill = value;
    }

    /// <summary>A number from its current value (read when the tween begins) to endValue, through the setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target = null) =>
        system.To(getter, setter, endValue, duration, target);

    /// <summary>A number from startValue to endValue, handed to the setter each step.</summary>
    public static Tween Float(float startValue, float endValue, float duration, Action<float> setter, object? target = null) =>
        system.To(startValue, endValue, duration, setter, target);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target = null) =>
        system.To(getter, setter, endValue, duration, target);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object? target = null) =>
        system.To(getter, setter, endValue, duration, target);

    /// <summary>World position.</summary>
    public static Tween Move(Transform transform, Vector3 endValue, float duration) =>
        system.To(() => transform.position, p => transform.position = p, endValue, duration, transform);

    /// <summary>World height only.</summary>
    public static Tween MoveY(Transform transform, float endValue, float duration) =>
        system.To(() => transform.position.y, y => transform.position = new Vector3(transform.position.x, y, transform.position.z), endValue, duration, transform);

    public static Tween LocalMove(Transform transform, Vector3 endValue, float duration) =>
        system.To(() => transform.localPosition, p => transform.localPosition = p, endValue, duration, transform);

    public static Tween LocalMoveY(Transform transform, float endValue, float duration) =>
        system.To(() => transform.localPosition.y, y => transform.localPosition = new Vector3(transform.localPosition.x, y, transform.localPosition.z), endValue, duration, transform);

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public static Tween Rotate(Transform transform, Vector3 endAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        system.ToEuler(() => transform.eulerAngles, e => transform.eulerAngles = e, endAngles, duration, mode, transform);

    public static Tween LocalRotate(Transform transform, Vector3 endAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        system.ToEuler(() => transform.localEulerAngles, e => transform.localEulerAngles = e, endAngles, duration, mode, transform);

    /// <summary>Local scale.</summary>
    public static Tween Scale(Transform transform, Vector3 endValue, float duration) =>
        system.To(() => transform.localScale, s => transform.localScale = s, endValue, duration, transform);

    public static Tween Scale(Transform transform, float endValue, float duration) =>
        Scale(transform, Vector3.one * endValue, duration);

    public static Tween ShakePosition(Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(transform, duration, Vector3.one * strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position around where it stands and brings it back.</summary>
    public static Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        system.Shake(() => transform.localPosition, p => transform.localPosition = p, duration, strength, vibrato, randomness, fadeOut, transform);

    /// <summary>Shakes the local Euler angles (degrees of strength) and brings them back.</summary>
    public static Tween ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        Vector3 start = Vector3.zero;
        Quaternion rest = Quaternion.identity;
        return system.Shake(
            () =>
            {
                rest = transform.localRotation;
                return start;
            },
            offset => transform.localRotation = rest * Quaternion.Euler(offset),
            duration,
            strength,
            vibrato,
            randomness,
            fadeOut,
            transform);
    }

    public static Tween ShakeScale(Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeScale(transform, duration, Vector3.one * strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale around where it stands and brings it back.</summary>
    public static Tween ShakeScale(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        system.Shake(() => transform.localScale, s => transform.localScale = s, duration, strength, vibrato, randomness, fadeOut, transform);

    /// <summary>An alpha through a setter (a canvas group's, an image's, anything's).</summary>
    public static Tween Fade(Func<float> getAlpha, Action<float> setAlpha, float endAlpha, float duration, object? target = null) =>
        system.To(getAlpha, setAlpha, endAlpha, duration, target);

    /// <summary>A material's main colour.</summary>
    public static Tween Color(Material material, Color endValue, float duration) =>
        system.To(() => material.color, c => material.color = c, endValue, duration, material);

    /// <summary>A material's main colour's alpha.</summary>
    public static Tween Fade(Material material, float endAlpha, float duration) =>
        system.To(() => material.color.a, a => material.color = new Color(material.color.r, material.color.g, material.color.b, a), endAlpha, duration, material);

    /// <summary>
    /// A colour that flashes between where it stands and endValue: flashes times over the duration (an odd
    /// count ends on endValue, an even one where it started).
    /// </summary>
    public static Tween Flash(Func<Color> getter, Action<Color> setter, Color endValue, float duration, int flashes, Ease flashEase = Ease.Flash, object? target = null) =>
        system.To(getter, setter, endValue, duration, target).SetEase(flashEase, flashes);

    /// <summary>An audio source's volume.</summary>
    public static Tween Volume(AudioSource source, float endValue, float duration) =>
        system.To(() => source.volume, v => source.volume = v, endValue, duration, source);

    /// <summary>The global time scale; runs on real time so that slowing time does not slow the tween.</summary>
    public static Tween TimeScale(float endValue, float duration) =>
        system.To(() => Time.timeScale, v => Time.timeScale = v, endValue, duration).SetUnscaled();

    /// <summary>Plays every tween of the target (an object's include its components'); answers how many.</summary>
    public static int Play(object target) => system.Play(target);

    public static int Pause(object target) => system.Pause(target);

    public static int Restart(object target) => system.Restart(target);

    public static int Complete(object target) => system.Complete(target);

    /// <summary>Kills every tween of the target, completing them first when asked; answers how many.</summary>
    public static int Kill(object target, bool complete = false) => system.Kill(target, complete);

    public static int KillAll(bool complete = false) => system.KillAll(complete);

    public static bool IsTweening(object target, bool alsoPaused = false) => system.IsTweening(target, alsoPaused);
}
