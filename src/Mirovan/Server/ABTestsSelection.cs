using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace VLServer.Server;

/// <summary>
/// The A/B test selection screen: editor references only. Nothing shows it, since the server
/// client's forced A/B mode stays off.
/// </summary>
public class ABTestsSelection : Behaviour
{
    public ABTestSelectionCell? m_cellTemplate;
    public Transform? m_cellsContainer;
    public Text? m_recordAnalyticsText;
    public Image? m_recordAnalyticsBackground;
    public Button? m_doneButton;
    public Text? m_actionText;
    public GameObject? m_buttonsGroup;
}
