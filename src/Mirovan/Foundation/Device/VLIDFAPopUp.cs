using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLCore.UI;

namespace VLCore;

/// <summary>
/// The advertising-identifier pre-prompt. It shows either the real decline button or, when the settings ask
/// for a soft forced accept, a second button in its place; its texts are localised; the close type of its
/// popup analytics event records the answer ("accept" or "reject").
/// </summary>
public class VLIDFAPopUp : PopUpBase
{
    public const string TITLE_KEY = "IDFA.Title";
    public const string DESCRIPTION_KEY = "IDFA.Description";
    public const string DECLINE_KEY = "IDFA.DontAllowButton";
    public const string ACCEPT_KEY = "IDFA.Accept";

    public GameObject? m_declineButton;
    public GameObject? m_fakeDeclineButton;
    public Text? m_titleText;
    public Text? m_descriptionText;
    public Text? m_declineText;
    public Text? m_declineFakeText;
    public Text? m_acceptText;

    /// <summary>The popup's analytics value: 0 for the placement that asks first, 1 otherwise.</summary>
    public void Init(bool placement) => GetSchema()?.SetValue(placement ? 0 : 1);

    public void OnAcceptPressed() => CloseAs("accept");

    public void OnDeclinePressed() => CloseAs("reject");

    /// <summary>Closes without recording an answer.</summary>
    public void SoftPopupClosed() => Close();

    protected override void Start()
    {
        base.Start();
        CreateSchema();
        bool softForceAccept = Corvane.GameSettings?.GetGameSettings()?.idfaSettings?.softForceAccept ?? false;
        m_declineButton?.SetActive(!softForceAccept);
        m_fakeDeclineButton?.SetActive(softForceAccept);
        SetText(m_titleText, TITLE_KEY);
        SetText(m_descriptionText, DESCRIPTION_KEY);
        SetText(m_declineText, DECLINE_KEY);
        SetText(m_declineFakeText, DECLINE_KEY);
        SetText(m_acceptText, ACCEPT_KEY);
    }

    private static void SetText(Text? target, string key)
    {
        if (target is not null && target.IsAlive)
        {
            target.text = Corvane.Localisation?.GetLocalisedString(key) ?? key;
        }
    }

    private void CloseAs(string closeType)
    {
        PlayerPopupSchema? schema = GetSchema();
        schema?.SetCloseType(closeType);
        Close();
    }
}
