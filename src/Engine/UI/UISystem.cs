using Mirovan.Engine.Core;
using Mirovan.Engine.Input;

namespace Mirovan.Engine.UI;

/// <summary>
/// The interface's part of the frame: at its start, after the input is sampled, the layout pass and the
/// routing of presses through the current event system; after the late updates, the layout pass again and
/// the immediate-mode overlay. A host gets it (with its input) when its first canvas, event system or
/// overlay drawer is switched on, or through <see cref="Of"/>.
/// </summary>
public sealed class UISystem : IHostSystem
{
    private readonly InputSystem m_input;

    private UISystem(InputSystem input) => m_input = input;

    /// <summary>The interface system of <paramref name="host"/>, added to it (after its input) when it has none.</summary>
    public static UISystem Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        InputSystem input = InputSystem.Of(host);
        return host.GetSystem<UISystem>() ?? host.AddSystem(new UISystem(input));
    }

    void IHostSystem.BeginFrame()
    {
        m_input.EnsureSampled();
        UILayout.UpdateAll();
        EventSystem.current?.Process(m_input);
    }

    void IHostSystem.LateFrame()
    {
        UILayout.UpdateAll();
        OverlayGUI.RunPass(m_input.GetButtonUp(0) ? m_input.GetPosition(0) : null);
    }

    internal static void EnsureInstalled()
    {
        if (GameHost.Current is { } host)
        {
            Of(host);
        }
    }
}
