using Mirovan.Engine.Core;

namespace VLUserInterface;

/// <summary>
/// Base component of a full screen on the screen stack. Its back and backdrop operations both pop the
/// stack; the backdrop's button binds <see cref="OnBlackClicked"/> in the screen's template.
/// </summary>
public class Screen : Behaviour
{
    /// <summary>Pops the screen stack.</summary>
    public virtual void OnBackPressed() => ScreenManager.Instance?.PopScreen();

    /// <summary>Pops the screen stack; meant for the dark backdrop behind a screen's content.</summary>
    public virtual void OnBlackClicked() => ScreenManager.Instance?.PopScreen();
}
