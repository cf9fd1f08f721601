/*
 * Fills the loading label once, when the component starts, and leaves its present text alone if
 * the label is gone or no localised string is available.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace Mirovan.Foundation;

/// <summary>The loading screen's own text, localised on its first frame.</summary>
public class VLLoadScreen : Behaviour
{
    public const string LOADING_TEXT_KEY = "LoadingScreen.Loading";

    public Text? m_loadingText;

    protected override void Start()
    {
        base.Start();
        if (EngineObject.Exists(m_loadingText) && Corvane.Localisation?.GetLocalisedString(LOADING_TEXT_KEY) is { } text)
        {
            m_loadingText!.text = text;
        }
    }
}
