using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Game.Screens;

namespace Mirovan.Content;

/// <summary>
/// The reward-button row that screens and popups place under an earned amount: the double and the triple
/// share one place above the collect button, since only one video offer shows at a time.
/// </summary>
public static class VideoEarningsButtonsTemplate
{
    public static readonly Vector2 ButtonSize = new(560f, 160f);

    /// <summary>Pixels between the video offer's centre and the collect button's.</summary>
    public const float ROW_GAP = 200f;

    /// <summary>Adds the row to <paramref name="parent"/>, its video offer centred <paramref name="offset"/> from the parent's centre.</summary>
    public static VideoEarningsButtons AddTo(Transform parent, Vector2 offset)
    {
        GameObject row = UITemplateParts.Rect("VideoEarningsButtons", parent, offset, new Vector2(ButtonSize.x, ButtonSize.y + ROW_GAP));
        VideoEarningsButtons buttons = row.AddComponent<VideoEarningsButtons>();
        buttons.m_doubleButton = AddButton(row.transform, "DoubleButton", Vector2.zero, buttons, nameof(VideoEarningsButtons.OnDoublePressed));
        buttons.m_tripleButton = AddButton(row.transform, "TripleButton", Vector2.zero, buttons, nameof(VideoEarningsButtons.OnTriplePressed));
        buttons.m_collectButton = AddButton(row.transform, "CollectButton", new Vector2(0f, -ROW_GAP), buttons, nameof(VideoEarningsButtons.OnCollectPressed));
        return buttons;
    }

    private static VideoEarningsButtons.ButtonConfig AddButton(Transform row, string name, Vector2 offset, VideoEarningsButtons buttons, string handler)
    {
        Button button = UITemplateParts.Button(name, row, offset, ButtonSize, string.Empty);
        button.onClick.AddPersistentListener(buttons, handler);
        button.gameObject.SetActive(false);
        return new VideoEarningsButtons.ButtonConfig
        {
            m_button = button,
            m_text = button.GetComponentInChildren<Text>(true),
            m_visual = button.gameObject,
        };
    }
}
