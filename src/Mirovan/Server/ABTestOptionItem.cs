using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace VLServer.Server;

/// <summary>One option of the A/B test selection screen: its background and text (editor references, no behaviour).</summary>
public class ABTestOptionItem : Behaviour
{
    public Image? m_background;
    public Text? m_text;
}
