using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

/// <summary>
/// Keeps and advances every tween of a host. Tweens made during a step are first advanced in the next
/// one. The facility-wide defaults apply to tweens made after they are set.
/// </summary>
public sealed class TweenSystem
{
    private readonly List<Tween> m_tweens = [];
    private readonly Func<object, bool> m_isAlive;
    private readonly Func<object, object, bool> m_belongsTo;
    private readonly Func<float> m_random;

    /// <param name="isAlive">Whether a tween's target still exists; tweens of dead targets end silently.</param>
    /// <param name="belongsTo">Whether a tween's target counts as the given owner (for example a part of an object counts as the object).</param>
    /// <param name="random">Uniform draws in [0, 1) for shakes.</param>
    public TweenSystem(Func<object, bool>? isAlive = null, Func<object, object, bool>? belongsTo = null, Func<float>? random = null)
    {
        m_isAlive = isAlive ?? (_ => true);
        m_belongsTo = belongsTo ?? ((tweenTarget, owner) => ReferenceEquals(tweenTarget, owner));
        var fallback = new Random(1);
        m_random = random ?? (() => (float)fallback.NextDouble());
    }

    /// <summary>The ease of tweens made without one (out-quadratic unless changed).</summary>
    public Ease defaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are removed when they complete (true unless changed).</summary>
    public bool defaultAutoKill { get; set; } = true;

    /// <summary>The live tweens, in creation order.</summary>
    public IReadOnlyList<Tween> tweens => m_tweens;

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target = null) =>
        Add(new FloatDriver(getter, setter, endValue, null), duration, target);

    public Tween To(float startValue, float endValue, float duration, Action<float> setter, object? target = null) =>
        Add(new FloatDriver(() => startValue, setter, endValue, startValue), duration, target);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target = null) =>
        Add(new Vector3Driver(getter, setter, endValue, null), duration, target);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object? target = null) =>
        Add(new ColorDriver(getter, setter, endValue), duration, target);

    /// <summary>Turns Euler angles (degrees) to the target angles.</summary>
    public Tween ToEuler(Func<Vector3> getter, Action<Vector3> setter, Vector3 endAngles, float duration, RotateMode mode = RotateMode.Fast, object? target = null) =>
        Add(new EulerDriver(getter, setter, endAngles, mode), duration, target);

    /// <summary>
    /// Shakes a value around where it stands and brings it back: strength per axis, vibrato shakes per
    /// second, randomness in degrees (0..180) of how far each shake turns from the opposite of the last.
    /// Shakes run linearly unless an ease is set.
    /// </summary>
    public Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, object? target = null) =>
        Add(new ShakeDriver(getter, setter, duration, strength, vibrato, randomness, fadeOut, m_random), duration, target).SetEase(Ease.Linear);

    /// <summary>Advances every playing tween by this frame's game time or real time.</summary>
    public void Step(float scaledDelta, float unscaledDelta)
    {
        foreach (Tween tween in m_tweens.ToArray())
        {
            tween.Step(scaledDelta, unscaledDelta);
        }
    }

    /// <summary>Plays every tween of the target (or of its parts); answers how many.</summary>
    public int Play(object target) => ForTarget(target, t => t.Play());

    public int Pause(object target) => ForTarget(target, t => t.Pause());

    public int Restart(object target) => ForTarget(target, t => t.Restart());

    public int Complete(object target) => ForTarget(target, t => t.Complete());

    /// <summary>Kills every tween of the target (or of its parts), completing them first when asked; answers how many.</summary>
    public int Kill(object target, bool complete = false) => ForTarget(target, t => t.Kill(complete));

    /// <summary>Kills every tween with this id.</summary>
    public int KillById(object id, bool complete = false)
    {
        Tween[] matches = [.. m_tweens.Where(t => Equals(t.id, id))];
        foreach (Tween t in matches)
        {
            t.Kill(complete);
        }

        return matches.Length;
    }

    public int KillAll(bool complete = false)
    {
        Tween[] all = [.. m_tweens];
        foreach (Tween t in all)
        {
            t.Kill(complete);
        }

        return all.Length;
    }

    public bool IsTweening(object target, bool alsoPaused = false) =>
        m_tweens.Exists(t => t.target is not null && m_belongsTo(t.target, target) && (alsoPaused || t.isPlaying));

    internal bool IsAlive(object target) => m_isAlive(target);

    internal void Remove(Tween tween) => m_tweens.Remove(tween);

    private Tween Add(ITweenDriver driver, float duration, object? target)
    {
        var tween = new Tween(this, driver, duration, target);
        m_tweens.Add(tween);
        return tween;
    }

    private int ForTarget(object target, Action<Tween> action)
    {
        Tween[] matches = [.. m_tweens.Where(t => t.target is not null && m_belongsTo(t.target, target))];
        foreach (Tween t in matches)
        {
            action(t);
        }

        return matches.Length;
    }
}
