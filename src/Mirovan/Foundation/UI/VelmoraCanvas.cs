using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace VLCore.UI;

/// <summary>
/// Fits a canvas's content rectangle into the device's safe area, below the top unsafe band (notches) and above
/// the bottom one (home indicators), and sets the canvas background. The fit runs on the first frame and again
/// whenever the screen's size or safe area changes.
/// </summary>
public class VelmoraCanvas : Behaviour
{
    public Canvas? m_canvas;
    public Image? m_backgroundImage;
    public Sprite? m_bgSprite;
    public bool m_useTopSafeArea = true;
    public bool m_useBottomSafeArea = true;

    protected RectTransform? m_rect;

    private int m_fittedScreenVersion = -1;

    /// <summary>The content rectangle, none before the first frame or without a canvas.</summary>
    public RectTransform? ContentRect => m_rect;

    /// <summary>
    /// Stretches the content rectangle over its parent and moves its lower and upper edges in by the unsafe
    /// bands, each as the band's share of the screen height times the rectangle's unfitted height. Nothing
    /// happens without a rectangle or on a screen of height 0.
    /// </summary>
    public void FitRect()
    {
        if (m_rect is null || !m_rect.IsAlive)
        {
            return;
        }

        m_fittedScreenVersion = DeviceScreen.version;
        m_rect.anchorMin = Vector2.zero;
        m_rect.anchorMax = Vector2.one;
        Rect safeArea = DeviceScreen.safeArea;
        float bottom = float.IsNaN(safeArea.yMin) ? 0f : safeArea.yMin;
        float top = float.IsNaN(safeArea.yMax) ? 0f : safeArea.yMax;
        float screenHeight = DeviceScreen.height;
        if (screenHeight == 0f)
        {
            return;
        }

        // The insets are shares of the height before any fit: a refit after the safe area changed must not
        // take its share of a height that an earlier fit already shrank.
        float height = m_rect.rect.height - m_rect.offsetMax.y + m_rect.offsetMin.y;
        float bottomInset = bottom == 0f ? 0f : bottom / screenHeight * height;
        float topInset = top == 0f ? 0f : (top / screenHeight * height) - height;
        if (bottomInset != 0f && m_useBottomSafeArea)
        {
            m_rect.offsetMin = new Vector2(0f, bottomInset);
        }

        if (topInset != 0f && m_useTopSafeArea)
        {
            m_rect.offsetMax = new Vector2(0f, topInset);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (m_canvas is not null && m_canvas.IsAlive)
        {
            m_rect = RectTransform.Of(m_canvas.gameObject);
        }

        if (m_backgroundImage is not null && m_backgroundImage.IsAlive)
        {
            if (m_bgSprite is not null)
            {
                m_backgroundImage.sprite = m_bgSprite;
            }
            else
            {
                m_backgroundImage.gameObject.SetActive(false);
            }
        }

        FitRect();
    }

    protected override void Update()
    {
        base.Update();
        if (m_rect is not null && m_fittedScreenVersion != DeviceScreen.version)
        {
            FitRect();
        }
    }
}
