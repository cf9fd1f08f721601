using Mirovan.Engine.Core;

namespace Mirovan.Engine.UI;

/// <summary>
/// Sizes an element asks of the layout group that places it. A size below 0 is not set: the group then uses
/// the element's own layout group's measure, or its current size.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    private bool m_ignoreLayout;
    private float m_minWidth = -1f;
    private float m_minHeight = -1f;
    private float m_preferredWidth = -1f;
    private float m_preferredHeight = -1f;
    private float m_flexibleWidth = -1f;
    private float m_flexibleHeight = -1f;

    /// <summary>Whether layout groups leave the element alone.</summary>
    public bool ignoreLayout
    {
        get => m_ignoreLayout;
        set
        {
            m_ignoreLayout = value;
            UILayout.SettingChanged(this);
        }
    }

    public float minWidth
    {
        get => m_minWidth;
        set
        {
            m_minWidth = value;
            UILayout.SettingChanged(this);
        }
    }

    public float minHeight
    {
        get => m_minHeight;
        set
        {
            m_minHeight = value;
            UILayout.SettingChanged(this);
        }
    }

    public float preferredWidth
    {
        get => m_preferredWidth;
        set
        {
            m_preferredWidth = value;
            UILayout.SettingChanged(this);
        }
    }

    public float preferredHeight
    {
        get => m_preferredHeight;
        set
        {
            m_preferredHeight = value;
            UILayout.SettingChanged(this);
        }
    }

    /// <summary>Share of spare width the element takes, relative to its siblings.</summary>
    public float flexibleWidth
    {
        get => m_flexibleWidth;
        set
        {
            m_flexibleWidth = value;
            UILayout.SettingChanged(this);
        }
    }

    /// <summary>Share of spare height the element takes, relative to its siblings.</summary>
    public float flexibleHeight
    {
        get => m_flexibleHeight;
        set
        {
            m_flexibleHeight = value;
            UILayout.SettingChanged(this);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UILayout.SettingChanged(this);
    }

    protected override void OnDisable()
    {
        UILayout.SettingChanged(this);
        base.OnDisable();
    }
}
