using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;
using VLGameplay;

namespace Mirovan.Game.Screens;

/// <summary>
/// The level progress of a run: the bar fills as the rocket closes the ground distance to the headquarters,
/// and once the headquarters has fallen it fills up by frame time. It never moves back.
/// </summary>
public class ProgressBar : Behaviour
{
    public Text? m_levelNum;
    public Text? m_nextLevelNum;
    public Image? m_image;
    public RectTransform? m_bar;
    public RectTransform? m_widget;

    private MainEvil? m_headquarters;
    private PlayerControllerTransformMovement? m_rocket;
    private float m_startDistance;
    private float m_startX;
    private float m_endX;
    private float m_fill;

    /// <summary>The fill shown, in [0, 1].</summary>
    public float Fill => m_fill;

    /// <summary>The distance between two points on the ground plane (x and z only).</summary>
    public static float GroundDistance(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x;
        float dz = a.z - b.z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    protected override void Start()
    {
        m_headquarters = FindObjectOfType<MainEvil>();
        m_rocket = PlayerControllerTransformMovement.instance;
        m_startDistance = m_headquarters != null && m_rocket != null
            ? GroundDistance(m_headquarters.transform.position, m_rocket.transform.position)
            : 0f;
        if (m_bar != null)
        {
            // The bar's ends in the space the widget moves in, so the widget runs along the bar wherever the two sit.
            float half = m_bar.rect.width * 0.5f;
            float barX = m_widget?.transform.parent is { } track ? track.InverseTransformPoint(m_bar.transform.position).x : m_bar.transform.position.x;
            m_startX = barX - half;
            m_endX = barX + half;
        }

        int level = GameProgressManager.CurrentLevel;
        SetText(m_levelNum, level + 1);
        SetText(m_nextLevelNum, level + 2);
        Apply(0f);
    }

    protected override void Update()
    {
        float candidate;
        if (LevelManager.instance is { EvilTowerDestroyed: true } && m_fill < 1f)
        {
            candidate = m_fill + Time.deltaTime;
        }
        else if (m_startDistance > 0f && m_headquarters != null && m_headquarters.IsAlive && m_rocket != null && m_rocket.IsAlive)
        {
            candidate = 1f - (GroundDistance(m_headquarters.transform.position, m_rocket.transform.position) / m_startDistance);
        }
        else
        {
            return;
        }

        if (candidate > m_fill)
        {
            Apply(MathX.Clamp01(candidate));
        }
    }

    private static void SetText(Text? label, int number)
    {
        if (label != null)
        {
            label.text = number.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Apply(float fill)
    {
        m_fill = fill;
        if (m_image != null)
        {
            m_image.fillAmount = fill;
        }

        if (m_widget != null)
        {
            Vector3 local = m_widget.transform.localPosition;
            m_widget.transform.localPosition = new Vector3(m_startX + ((m_endX - m_startX) * fill), local.y, local.z);
        }
    }
}
