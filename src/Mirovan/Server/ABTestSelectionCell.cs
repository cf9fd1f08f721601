using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace VLServer.Server;

/// <summary>One test's row of the A/B test selection screen: the option template, the test's name and the options' root (editor references, no behaviour).</summary>
public class ABTestSelectionCell : Behaviour
{
    public ABTestOptionItem? m_optionTemplate;
    public Text? m_testName;
    public Transform? m_optionsRoot;
}
