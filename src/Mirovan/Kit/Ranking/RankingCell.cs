using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// One row of a ranking: the competitor's name, points and 1-based position, with colours for the local player's
/// row and badge colours for the first three places. Lower rows may be given smaller names.
/// </summary>
public class RankingCell : Behaviour
{
    /// <summary>Localisation key of the points text, a format pattern whose one argument is the points.</summary>
    public string m_pointsFormat = "{0}pts";
    public Image? m_background;
    public Image? m_icon;
    public Text? m_nameText;
    public Text? m_pointsText;
    public Text? m_positionText;

    /// <summary>Point sizes the name's largest size falls per position down the ranking.</summary>
    public int m_fontSizeChangePerPosition;
    public bool m_colorLocalPlayerDifferent;
    public Color m_otherBackgroundColor = Color.black;
    public Color m_playeBackgroundrColor = Color.gray;
    public Color m_otherTextColor = Color.black;
    public Color m_playerTextColor = Color.gray;
    public bool m_colorWinningPositions = true;
    public Color m_firstColor = Color.yellow;
    public Color m_secondColor = Color.gray;
    public Color m_thirdColor = Color.magenta;
    public Color m_normalColor = Color.black;

    /// <summary>The smallest largest-size a name is given, however far down its row is.</summary>
    private const int MIN_NAME_SIZE = 1;

    /// <summary>Shows <paramref name="player"/> at the 0-based <paramref name="position"/>.</summary>
    public void Init(RankedPlayer player, int position)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (m_nameText != null)
        {
            m_nameText.text = player.Name;
            m_nameText.resizeTextMaxSize = System.Math.Max(MIN_NAME_SIZE, m_nameText.fontSize - (position * m_fontSizeChangePerPosition));
        }

        if (m_pointsText != null)
        {
            m_pointsText.text = PointsText(player.Points);
        }

        if (m_colorLocalPlayerDifferent)
        {
            bool local = player.IsLocalPlayer;
            if (m_background != null)
            {
                m_background.color = local ? m_playeBackgroundrColor : m_otherBackgroundColor;
            }

            if (m_nameText != null)
            {
                m_nameText.color = local ? m_playerTextColor : m_otherTextColor;
            }
        }

        if (m_positionText != null)
        {
            m_positionText.text = (position + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (m_colorWinningPositions && m_icon != null)
        {
            m_icon.color = position switch
            {
                0 => m_firstColor,
                1 => m_secondColor,
                2 => m_thirdColor,
                _ => m_normalColor,
            };
        }
    }

    /// <summary>
    /// The points in the localised format; the key itself serves as the format when no localisation answers it,
    /// and a text that is not a format pattern with one argument gives the bare number.
    /// </summary>
    private string PointsText(int points)
    {
        string digits = points.ToString(CultureInfo.InvariantCulture);
        string format = Velmora.GetLocalisedText(m_pointsFormat) ?? m_pointsFormat;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, digits);
        }
        catch (FormatException)
        {
            Log.Warning($"The points format \"{format}\" of ranking row \"{name}\" is not a format with one argument; the row shows the bare number");
            return digits;
        }
    }
}
