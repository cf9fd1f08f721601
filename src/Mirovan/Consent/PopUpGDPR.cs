using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLCore.UI;
using VLCore.Utils;

namespace Mirovan.Consent;

/// <summary>
/// The consent popup. It asks for consent to the asset's consent version with localised body texts and
/// links; the confirm button works once the tick is set. An answer is stored in the "GDPR" bucket at once
/// and uploaded; a refusal closes the popup, an agreement switches it to the text on how to revoke consent,
/// from which the player closes it. Either close runs the consent manager's closed callback.
/// </summary>
public class PopUpGDPR : PopUpBase
{
    public const string EVENT_POPUP_SHOWN = "gdpr_popup_shown";
    public const string EVENT_LINK_PRESSED = "gdpr_link_pressed";
    public const string EVENT_NO_THANKS_PRESSED = "gdpr_no_thanks_pressed";
    public const string EVENT_AGREE_PRESSED = "gdpr_I_agree_ok_pressed";
    public const string PARAM_NO_CONSENT_ALLOWED = "no_consent_allowed";
    public const string PARAM_VERSION = "version";
    public const string CLOSE_TYPE_NO_THANKS = "No Thanks";
    public const string CLOSE_TYPE_AGREE = "Agree";

    public Text? m_title;
    public Text? m_body;
    public Text? m_link;
    public Text? m_footer;
    public Text? m_selectAcceptCheck;
    public RectTransform? m_textGroup;
    public GameObject? m_tick;
    public Button? m_ok;
    public Text? m_textOk;
    public GameObject? m_acceptGroup;
    public GameObject? m_revokeGroup;
    public GameObject? m_noThanks;

    /// <summary>Fixed texts of the template (button captions) that hold a localisation key and are localised on creation.</summary>
    public List<Text> m_captions = [];

    protected GDPRData? m_data;
    protected GDPRServer? m_server;
    protected Color m_textOkStartColor;
    protected List<Text> m_text = [];

    /// <summary>The texts that an agreement removes: every link text and the body copies.</summary>
    public IReadOnlyList<Text> RemovableTexts => m_text;

    /// <summary>Fills the texts and links from <paramref name="data"/> and reports the popup as shown.</summary>
    public void Configure(GDPRData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_data = data;
        SetText(m_title, data.titleKey);
        m_selectAcceptCheck?.gameObject.SetActive(true);
        for (int i = 0; i < data.bodyLinks.Count; i++)
        {
            GDPRData.BodyLink entry = data.bodyLinks[i];
            if (!string.IsNullOrEmpty(entry.bodyKey) && TextFor(m_body, i) is { } body)
            {
                SetText(body, entry.bodyKey);
                if (body != m_body)
                {
                    m_text.Add(body);
                }
            }

            if (!string.IsNullOrEmpty(entry.linkKey) && TextFor(m_link, i) is { } link)
            {
                SetText(link, entry.linkKey);
                string address = entry.link;
                Button? button = link.GetComponent<Button>();
                if (button != null)
                {
                    button.onClick.RemoveAllListeners();
                    button.onClick.AddListener(() => OnLinkPressed(address));
                }

                m_text.Add(link);
            }
        }

        bool allowNoConsent = AllowNoConsent;
        m_noThanks?.SetActive(allowNoConsent);
        m_footer?.gameObject.SetActive(allowNoConsent);
        Corvane.Analytics?.SendEvent(EVENT_POPUP_SHOWN, PARAM_NO_CONSENT_ALLOWED, allowNoConsent);
    }

    /// <summary>Reports the link and opens it when it is a web or store address.</summary>
    public void OnLinkPressed(string link)
    {
        Corvane.Analytics?.SendEvent(EVENT_LINK_PRESSED,
        [
            new AnalyticsHandler.Param(PARAM_VERSION, m_data?.version ?? string.Empty),
            new AnalyticsHandler.Param(PARAM_NO_CONSENT_ALLOWED, AllowNoConsent),
        ]);
        ConsentLinks.Open(link, "consent link");
    }

    /// <summary>Toggles the tick; the confirm button works, with a white text, only while the tick shows.</summary>
    public void OnTickPressed()
    {
        if (m_tick == null)
        {
            return;
        }

        bool ticked = !m_tick.activeSelf;
        m_tick.SetActive(ticked);
        if (m_ok != null)
        {
            m_ok.interactable = ticked;
        }

        if (m_textOk != null)
        {
            m_textOk.color = ticked ? Color.white : m_textOkStartColor;
        }
    }

    /// <summary>The player's answer: true from the confirm button, false from the refuse button.</summary>
    public void OnAgreePressed(bool agreed)
    {
        if (m_data == null)
        {
            Log.Warning("The consent popup was answered before it was configured; the answer is not stored");
            return;
        }

        long now = TimeUtils.GetEpochTimeMills();
        Corvane.Core?.SetBool(BucketGDPR.AGREED, agreed, m_data.version);
        Corvane.Core?.SetLong(BucketGDPR.TIME_AGREED, now, m_data.version);
        Corvane.Core?.SaveBucketData();
        m_server?.UpdateGDPRAgreed(m_data.version, agreed, now);
        if (!agreed)
        {
            Corvane.Analytics?.SendEvent(EVENT_NO_THANKS_PRESSED);
            GetSchema()?.SetCloseType(CLOSE_TYPE_NO_THANKS);
            Close();
            return;
        }

        foreach (Text text in m_text)
        {
            if (text != null && text.IsAlive)
            {
                Destroy(text.gameObject);
            }
        }

        m_text.Clear();
        SetText(m_body, m_data.revokeConsentAndroidKey);
        m_footer?.gameObject.SetActive(false);
        m_acceptGroup?.SetActive(false);
        m_noThanks?.SetActive(false);
        m_selectAcceptCheck?.gameObject.SetActive(false);
        m_revokeGroup?.SetActive(true);
        Corvane.Analytics?.SendEvent(EVENT_AGREE_PRESSED, PARAM_NO_CONSENT_ALLOWED, AllowNoConsent);
        GetSchema()?.SetCloseType(CLOSE_TYPE_AGREE);
    }

    protected override void Awake()
    {
        base.Awake();
        CreateSchema();
        foreach (Text caption in m_captions)
        {
            SetText(caption, caption.text);
        }

        m_server = new GDPRServer();
        m_textOkStartColor = m_textOk?.color ?? Color.white;
    }

    private static bool AllowNoConsent => Corvane.GameSettings?.GetGameSettings()?.gdpr?.allowNoConsent ?? false;

    private static void SetText(Text? target, string key)
    {
        if (target != null && target.IsAlive)
        {
            target.text = Corvane.Localisation?.GetLocalisedString(key) ?? key;
        }
    }

    /// <summary>The template's own text for the first entry, a copy under the text group for later ones.</summary>
    private Text? TextFor(Text? model, int index)
    {
        if (model == null || !model.IsAlive)
        {
            return null;
        }

        if (index == 0)
        {
            return model;
        }

        Transform parent = m_textGroup != null ? m_textGroup.transform : model.transform.parent!;
        return Instantiate(model.gameObject, parent).GetComponent<Text>();
    }
}
