namespace Mirovan.Engine.UI;

/// <summary>A text element: its string, size, alignment and whether markup tags in it are read.</summary>
public class Text : Graphic
{
    private string m_text = string.Empty;

    /// <summary>The string shown; none is taken as empty.</summary>
    public string text
    {
        get => m_text;
        set => m_text = value ?? string.Empty;
    }

    /// <summary>Point size of the letters.</summary>
    public int fontSize { get; set; } = 14;

    /// <summary>The largest point size the text may grow to when it is sized to fit its rectangle.</summary>
    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>Whether markup tags such as &lt;b&gt; and &lt;color&gt; are read rather than shown.</summary>
    public bool supportRichText { get; set; } = true;

    /// <summary>Where the text sits inside the rectangle.</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Name of the font face.</summary>
    public string font { get; set; } = string.Empty;

    public override string ToString() => m_text;
}
