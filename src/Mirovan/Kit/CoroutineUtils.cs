using System.Collections;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;

namespace VLGameplay;

/// <summary>
/// Ready-made timed routines: delays, frame waits and interpolations of positions, scales, rotations,
/// numbers, vectors, colours and materials. Each member builds the routine and returns it unstarted; the
/// caller starts it on one of its own components (<c>StartRoutine</c>), which owns it. The first step runs
/// at once when started and already adds that frame's time, so the first value applied is past the start.
/// Interpolations run on scaled frame time: at time scale 0 they stand still. A missing required callback
/// or a destroyed target stops the routine at the step that would use it, with an error logged.
/// </summary>
public static class CoroutineUtils
{
    /// <summary>Waits <paramref name="delayInSeconds"/> of game time, then calls <paramref name="finishedCallback"/>.</summary>
    public static IEnumerator Delay(float delayInSeconds, Action finishedCallback)
    {
        yield return new WaitForSeconds(delayInSeconds);
        Call(finishedCallback, nameof(Delay));
    }

    /// <summary>Waits <paramref name="delayInSeconds"/> of real time, whatever the time scale, then calls back.</summary>
    public static IEnumerator DelayRealTime(float delayInSeconds, Action finishedCallback)
    {
        yield return new WaitForSecondsRealtime(delayInSeconds);
        Call(finishedCallback, nameof(DelayRealTime));
    }

    /// <summary>
    /// Calls back after <paramref name="frames"/> frames; with 0 or fewer frames the callback runs at once,
    /// inside the call that starts the routine.
    /// </summary>
    public static IEnumerator WaitFrames(int frames, Action finishedCallback)
    {
        int counter = 0;
        while (counter < frames)
        {
            counter++;
            yield return null;
        }

        Call(finishedCallback, nameof(WaitFrames));
    }

    /// <summary>Calls back at the end of the current frame.</summary>
    public static IEnumerator WaitForEndOfFrame(Action finishedCallback)
    {
        yield return new WaitForEndOfFrame();
        Call(finishedCallback, nameof(WaitForEndOfFrame));
    }

    /// <summary>Moves the world position from <paramref name="origin"/> to <paramref name="target"/>; ends exactly on the target.</summary>
    public static IEnumerator MoveTo(Transform transform, Vector3 origin, Vector3 target, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Interpolate(origin, target, duration, curve, clamp, transform, Vector3.LerpUnclamped,
            value => transform.position = value,
            () =>
            {
                transform.position = target;
                finishedCallback?.Invoke();
            });
    }

    /// <summary>As <see cref="MoveTo"/> for the local position.</summary>
    public static IEnumerator MoveToLocal(Transform transform, Vector3 origin, Vector3 target, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Interpolate(origin, target, duration, curve, clamp, transform, Vector3.LerpUnclamped,
            value => transform.localPosition = value,
            () =>
            {
                transform.localPosition = target;
                finishedCallback?.Invoke();
            });
    }

    /// <summary>Scales from <paramref name="startScale"/> to <paramref name="endScale"/>; ends exactly on the end scale.</summary>
    public static IEnumerator ScaleTo(Transform transform, Vector3 startScale, Vector3 endScale, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Interpolate(startScale, endScale, duration, curve, clamp, transform, Vector3.LerpUnclamped,
            value => transform.localScale = value,
            () =>
            {
                transform.localScale = endScale;
                finishedCallback?.Invoke();
            });
    }

    /// <summary>
    /// Turns the world rotation from the present one to the Euler angles <paramref name="targetRot"/> (degrees)
    /// spherically at a fixed rate: the turn takes 1 / <paramref name="rotationSpeed"/> seconds whatever its
    /// angle. A rate of 0 or less never arrives; the owner stops it.
    /// </summary>
    public static IEnumerator Rotate(Transform transform, Vector3 targetRot, float rotationSpeed,
        AnimationCurve? curve = null, Action? finishedCallback = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return RotateSteps(transform, targetRot, rotationSpeed, curve, finishedCallback);
    }

    /// <summary>
    /// Turns the world rotation to <paramref name="targetRot"/> over <paramref name="duration"/> seconds by
    /// normalised linear interpolation; without <paramref name="clamp"/> a curve may carry it past the target.
    /// </summary>
    public static IEnumerator RotateOverTime(Transform transform, Vector3 targetRot, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return RotateOverTimeSteps(transform, targetRot, duration, curve, finishedCallback, clamp);
    }

    /// <summary>Passes each step's value to <paramref name="valueChangedCallback"/>; the finished callback receives the end value.</summary>
    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action<float>? finishedCallback = null, AnimationCurve? curve = null, bool clamp = true) =>
        LerpValue(startValue, endValue, duration, MathX.LerpUnclamped, valueChangedCallback, finishedCallback, curve, clamp, nameof(LerpFloat));

    /// <summary>As <see cref="LerpFloat"/> for a 3-vector.</summary>
    public static IEnumerator LerpVector(Vector3 startValue, Vector3 endValue, float duration, Action<Vector3> valueChangedCallback,
        AnimationCurve? curve = null, Action<Vector3>? finishedCallback = null, bool clamp = true) =>
        LerpValue(startValue, endValue, duration, Vector3.LerpUnclamped, valueChangedCallback, finishedCallback, curve, clamp, nameof(LerpVector));

    /// <summary>As <see cref="LerpFloat"/> for a colour.</summary>
    public static IEnumerator LerpColour(Color startColour, Color endColour, float duration, Action<Color> valueChangedCallback,
        AnimationCurve? curve = null, Action<Color>? finishedCallback = null, bool clamp = true) =>
        LerpValue(startColour, endColour, duration, Color.LerpUnclamped, valueChangedCallback, finishedCallback, curve, clamp, nameof(LerpColour));

    /// <summary>Sets the image's colour each step; the last step's colour stays.</summary>
    public static IEnumerator LerpImageColour(Image image, Color startColour, Color endColour, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Interpolate(startColour, endColour, duration, curve, clamp, image, Color.LerpUnclamped,
            value => image.color = value, () => finishedCallback?.Invoke());
    }

    /// <summary>Sets the sprite renderer's tint each step; the last step's colour stays.</summary>
    public static IEnumerator LerpSpriteColour(SpriteRenderer sprite, Color startColour, Color endColour, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return Interpolate(startColour, endColour, duration, curve, clamp, sprite, Color.LerpUnclamped,
            value => sprite.color = value, () => finishedCallback?.Invoke());
    }

    /// <summary>Sets the material's main colour each step; the last step's colour stays.</summary>
    public static IEnumerator LerpMaterialColour(Material material, Color startColour, Color endColour, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Interpolate(startColour, endColour, duration, curve, clamp, null, Color.LerpUnclamped,
            value => material.color = value, () => finishedCallback?.Invoke());
    }

    /// <summary><see cref="LerpMaterialColour"/> on the renderer's own material instance.</summary>
    public static IEnumerator LerpRendererColour(Renderer renderer, Color startColour, Color endColour, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true) =>
        LerpMaterialColour(OwnMaterial(renderer), startColour, endColour, duration, curve, finishedCallback, clamp);

    /// <summary>
    /// Fades the sprite renderer's own material (not its tint) between two alphas, keeping the material's
    /// red, green and blue as they are when the routine is built.
    /// </summary>
    public static IEnumerator LerpAlpha(SpriteRenderer renderer, float startAlpha, float endAlpha, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true) =>
        LerpAlpha((Renderer)renderer, startAlpha, endAlpha, duration, curve, finishedCallback, clamp);

    /// <summary>Fades the image between two alphas, keeping its present red, green and blue.</summary>
    public static IEnumerator LerpAlpha(Image image, float startAlpha, float endAlpha, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(image);
        Color present = image.color;
        return LerpImageColour(image, WithAlpha(present, startAlpha), WithAlpha(present, endAlpha), duration, curve, finishedCallback, clamp);
    }

    /// <summary>Fades the material's main colour between two alphas, keeping its present red, green and blue.</summary>
    public static IEnumerator LerpAlpha(Material material, float startAlpha, float endAlpha, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(material);
        Color present = material.color;
        return LerpMaterialColour(material, WithAlpha(present, startAlpha), WithAlpha(present, endAlpha), duration, curve, finishedCallback, clamp);
    }

    /// <summary>Fades the renderer's own material between two alphas, keeping its present red, green and blue.</summary>
    public static IEnumerator LerpAlpha(Renderer renderer, float startAlpha, float endAlpha, float duration,
        AnimationCurve? curve = null, Action? finishedCallback = null, bool clamp = true) =>
        LerpAlpha(OwnMaterial(renderer), startAlpha, endAlpha, duration, curve, finishedCallback, clamp);

    /// <summary>
    /// Moves every colour and number property of the renderer's own material toward <paramref name="endMat"/>,
    /// always clamped; each step covers the fraction reached of the remaining distance, so the step at the
    /// full duration lands on it. The renderer keeps its own material; <paramref name="endMat"/> is not assigned.
    /// </summary>
    public static IEnumerator LerpSkinnedMeshMaterial(SkinnedMeshRenderer mesh, Material endMat, float duration,
        Action<Material> valueChangedCallback, AnimationCurve? curve = null, Action<Material>? finishedCallback = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(endMat);
        return SkinnedMeshSteps(mesh, endMat, duration, valueChangedCallback, curve, finishedCallback);
    }

    private static IEnumerator Interpolate<TValue>(TValue start, TValue end, float duration, AnimationCurve? curve, bool clamp,
        EngineObject? target, Func<TValue, TValue, float, TValue> lerpUnclamped, Action<TValue> apply, Action finish,
        string? missingValueCallback = null)
    {
        float delta = 0f;
        while (true)
        {
            if (target is not null && Gone(target))
            {
                yield break;
            }

            if (!(delta <= duration))
            {
                finish();
                yield break;
            }

            delta += Time.deltaTime;
            float f = Fraction(delta, duration, clamp);
            if (curve is not null)
            {
                f = curve.Evaluate(f);
            }

            if (missingValueCallback is not null)
            {
                Log.Error($"{missingValueCallback} was built without a value callback; the routine stops");
                yield break;
            }

            apply(lerpUnclamped(start, end, clamp ? MathX.Clamp01(f) : f));
            yield return null;
        }
    }

    private static IEnumerator LerpValue<TValue>(TValue start, TValue end, float duration, Func<TValue, TValue, float, TValue> lerpUnclamped,
        Action<TValue> valueChangedCallback, Action<TValue>? finishedCallback, AnimationCurve? curve, bool clamp, string what)
    {
        return Interpolate(start, end, duration, curve, clamp, null, lerpUnclamped,
            value => valueChangedCallback(value), () => finishedCallback?.Invoke(end),
            valueChangedCallback is null ? what : null);
    }

    private static IEnumerator RotateSteps(Transform transform, Vector3 targetRot, float rotationSpeed, AnimationCurve? curve, Action? finishedCallback)
    {
        Quaternion start = transform.rotation;
        Quaternion target = Quaternion.Euler(targetRot);
        float t = 0f;
        transform.rotation = Quaternion.Slerp(start, target, curve?.Evaluate(0f) ?? 0f);
        yield return null;
        while (true)
        {
            if (Gone(transform))
            {
                yield break;
            }

            t += Time.deltaTime * rotationSpeed;
            if (t >= 1f)
            {
                transform.rotation = target;
                finishedCallback?.Invoke();
                yield break;
            }

            transform.rotation = Quaternion.Slerp(start, target, curve?.Evaluate(t) ?? t);
            yield return null;
        }
    }

    private static IEnumerator RotateOverTimeSteps(Transform transform, Vector3 targetRot, float duration, AnimationCurve? curve,
        Action? finishedCallback, bool clamp)
    {
        Quaternion start = transform.rotation;
        Quaternion end = Quaternion.Euler(targetRot);

        // With no step run (a duration of 0 or less) the finishing step lands on the end rotation.
        Quaternion last = end;
        float time = 0f;
        while (time < duration)
        {
            if (Gone(transform))
            {
                yield break;
            }

            time += Time.deltaTime;
            float f = time / duration;
            if (curve is not null)
            {
                f = curve.Evaluate(f);
            }

            last = clamp ? Quaternion.Lerp(start, end, f) : Quaternion.LerpUnclamped(start, end, f);
            transform.rotation = last;
            yield return null;
        }

        if (Gone(transform))
        {
            yield break;
        }

        transform.rotation = last;
        finishedCallback?.Invoke();
    }

    private static IEnumerator SkinnedMeshSteps(SkinnedMeshRenderer mesh, Material endMat, float duration,
        Action<Material> valueChangedCallback, AnimationCurve? curve, Action<Material>? finishedCallback)
    {
        Material current = OwnMaterial(mesh);
        float delta = 0f;
        while (delta <= duration)
        {
            if (Gone(mesh))
            {
                yield break;
            }

            delta += Time.deltaTime;
            float f = Fraction(delta, duration, clamp: true);
            if (curve is not null)
            {
                f = curve.Evaluate(f);
            }

            current.Lerp(current, endMat, f);
            if (valueChangedCallback is null)
            {
                Log.Error($"{nameof(LerpSkinnedMeshMaterial)} was built without a value callback; the routine stops");
                yield break;
            }

            valueChangedCallback(current);
            yield return null;
        }

        finishedCallback?.Invoke(endMat);
    }

    /// <summary>
    /// Elapsed over duration, limited to 0..1 with clamping. A duration of 0 counts as already reached, so
    /// such a step applies the end value rather than dividing by zero.
    /// </summary>
    private static float Fraction(float delta, float duration, bool clamp)
    {
        float f = duration == 0f ? 1f : delta / duration;
        return clamp ? MathX.Clamp01(f) : f;
    }

    private static void Call(Action callback, string what)
    {
        if (callback is null)
        {
            Log.Error($"{what} was built without a finished callback; the routine stops");
            return;
        }

        callback();
    }

    private static bool Gone(EngineObject target)
    {
        if (target.IsAlive)
        {
            return false;
        }

        Log.Error($"A timed routine's target \"{target.name}\" was destroyed; the routine stops");
        return true;
    }

    private static Material OwnMaterial(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return renderer.material ?? throw new ArgumentException($"The renderer \"{renderer.name}\" has no material", nameof(renderer));
    }

    private static Color WithAlpha(Color colour, float alpha) => new(colour.r, colour.g, colour.b, alpha);
}
