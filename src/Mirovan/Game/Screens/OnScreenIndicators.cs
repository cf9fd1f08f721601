using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;

namespace Mirovan.Game.Screens;

/// <summary>
/// Indicators at the screen's edge that point at world targets off screen. Each target gets a copy of the
/// indicator template under this component; at the end of every frame the copy is placed at the target's
/// screen position clamped inside the edge buffer, moving there gradually while the target is off screen,
/// optionally turned towards it and scaled by its distance from the centre. Optional callbacks tell when a
/// target enters the screen and, after that, when it leaves.
/// </summary>
public class OnScreenIndicators : Behaviour
{
    public const int MAX_ITERATIONS = 1000;
    public const float SCALE_SPEED = 0.05f;
    public const float MOVE_SPEED = 0.005f;
    public const float DOUBLE_SCREEN_SIZE = 2f;

    public static OnScreenIndicators? s_currentInstance;
    public static bool s_showing = true;

    public GameObject? m_indicatorModel;
    public bool m_rotate;
    public bool m_forceShowOnScreen;
    public bool m_clearOnScreenExit;
    public bool m_projectDirection;
    public bool m_scaleWithDistance;
    public float m_edgeBuffer = 50f;
    public float m_projectionStep = 1f;
    public float m_maxScale = 2f;
    public float m_minScale = 1f;

    private readonly Dictionary<Transform, TargetData> m_targets = [];

    // The targets of the frame being placed: the callbacks run while placing may add or remove targets.
    private readonly List<KeyValuePair<Transform, TargetData>> m_placing = [];
    private float m_moveSpeed;

    static OnScreenIndicators() => StaticState.Register(() =>
    {
        s_currentInstance = null;
        s_showing = true;
    });

    /// <summary>The targets and their indicators.</summary>
    public IReadOnlyDictionary<Transform, TargetData> Targets => m_targets;

    /// <summary>Adds a target to the current instance with an indicator of its own; nothing without an instance or a template.</summary>
    public static void AddTarget(Transform target, Action? enterScreenCallback = null, Action? exitScreenCallback = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (s_currentInstance is not { } indicators || indicators.m_indicatorModel == null || indicators.m_targets.ContainsKey(target))
        {
            return;
        }

        GameObject indicator = Instantiate(indicators.m_indicatorModel, indicators.transform);
        indicator.SetActive(false);
        indicators.m_targets[target] = new TargetData
        {
            indicator = indicator,
            enterScreenCallback = enterScreenCallback,
            exitScreenCallback = exitScreenCallback,
        };
    }

    /// <summary>Removes a target and destroys its indicator.</summary>
    public static void RemoveTarget(Transform target)
    {
        if (s_currentInstance is { } indicators && indicators.m_targets.Remove(target, out TargetData? data) && data.indicator is { } indicator)
        {
            Destroy(indicator);
        }
    }

    public static void Show() => s_showing = true;

    public static void Hide() => s_showing = false;

    protected override void Awake()
    {
        s_currentInstance = this;
        m_moveSpeed = MOVE_SPEED * DeviceScreen.size.magnitude;
    }

    protected override void LateUpdate()
    {
        Camera? camera = Camera.main;
        m_placing.Clear();
        m_placing.AddRange(m_targets);
        foreach ((Transform target, TargetData data) in m_placing)
        {
            // A target removed by an earlier callback of this frame is not placed any more.
            if (data.indicator is not { IsAlive: true } indicator || !m_targets.TryGetValue(target, out TargetData? current) || current != data)
            {
                continue;
            }

            if (!s_showing || camera == null || !target.IsAlive)
            {
                indicator.SetActive(false);
                continue;
            }

            Place(camera, target, data, indicator);
        }

        m_placing.Clear();
    }

    protected override void OnDestroy()
    {
        if (s_currentInstance == this)
        {
            s_currentInstance = null;
        }
    }

    private static bool Inside(Vector3 viewport) => viewport.x is >= 0f and <= 1f && viewport.y is >= 0f and <= 1f;

    private void Place(Camera camera, Transform target, TargetData data, GameObject indicator)
    {
        Vector3 viewport = camera.WorldToViewportPoint(target.position);
        bool onScreen = Inside(viewport);
        if (!onScreen && m_projectDirection)
        {
            viewport = Project(camera, target, data, viewport);
        }

        if (onScreen && !data.onScreenNotified)
        {
            data.onScreenNotified = true;
            data.enterScreenCallback?.Invoke();
        }
        else if (!onScreen && data.onScreenNotified && !data.outOfScreenNotified)
        {
            data.outOfScreenNotified = true;
            data.exitScreenCallback?.Invoke();
        }

        data.onceOnScreen |= onScreen;
        bool hide = (!onScreen && data.onceOnScreen && m_clearOnScreenExit) || (onScreen && !m_clearOnScreenExit && !m_forceShowOnScreen);
        if (hide)
        {
            indicator.SetActive(false);
            return;
        }

        Rect area = transform.parent is { } parent ? RectTransform.Of(parent.gameObject).rect : new Rect(0f, 0f, DeviceScreen.width, DeviceScreen.height);
        var point = new Vector2(
            MathX.Clamp(viewport.x * area.width, m_edgeBuffer, area.width - m_edgeBuffer) - (area.width * 0.5f),
            MathX.Clamp(viewport.y * area.height, m_edgeBuffer, area.height - m_edgeBuffer) - (area.height * 0.5f));
        Transform place = indicator.transform;
        Vector3 goal = new(point.x, point.y, 0f);
        place.localPosition = onScreen ? goal : Vector3.MoveTowards(place.localPosition, goal, m_moveSpeed);
        if (m_rotate)
        {
            // The signed angle from up to the point, anticlockwise positive.
            float degrees = MathF.Atan2(-point.x, point.y) * MathX.Rad2Deg;
            place.localRotation = Quaternion.AngleAxis(degrees, Vector3.forward);
        }

        if (m_scaleWithDistance)
        {
            var fromCentre = new Vector2(viewport.x - 0.5f, viewport.y - 0.5f);
            float s = MathX.Clamp((m_maxScale - m_minScale) * DOUBLE_SCREEN_SIZE * fromCentre.magnitude, m_minScale, m_maxScale);
            float scale = m_maxScale - s + m_minScale;
            float current = place.localScale.x;
            float next = onScreen ? scale : MathX.MoveTowards(current, scale, SCALE_SPEED);
            place.localScale = new Vector3(next, next, next);
        }

        indicator.SetActive(true);
    }

    private Vector3 Project(Camera camera, Transform target, TargetData data, Vector3 viewport)
    {
        if (data.projectionCalculated)
        {
            return camera.WorldToViewportPoint(data.projectedPosition);
        }

        Vector3 point = target.position;
        for (int i = 0; i < MAX_ITERATIONS; i++)
        {
            point += target.forward * m_projectionStep;
            Vector3 candidate = camera.WorldToViewportPoint(point);
            if (Inside(candidate))
            {
                data.projectionCalculated = true;
                data.projectedPosition = point;
                return candidate;
            }
        }

        return viewport;
    }

    /// <summary>One target's indicator and notifications.</summary>
    public sealed class TargetData
    {
        public GameObject? indicator;
        public bool projectionCalculated;
        public bool onceOnScreen;
        public Vector3 projectedPosition;
        public bool onScreenNotified;
        public bool outOfScreenNotified;
        public Action? enterScreenCallback;
        public Action? exitScreenCallback;
    }
}
