using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Game.Run;

/// <summary>
/// A heat map of taps: a grid of columns by rows laid over the screen, one byte counter per cell
/// (row-major, wrapping from 255 to 0), also kept as Base64 text.
/// </summary>
public class TouchCounterRecorder : Behaviour
{
    public (int x, int y) m_recordGridSize = (5, 10);
    public bool m_enableDebug = true;
    public Color m_cellColor = Color.white;
    public float m_fontSizeFactor = 0.5f;
    public string m_base64 = string.Empty;
    public byte[] m_gridCounterData = new byte[5 * 10];
    public bool m_startedHeatMap;

    /// <summary>Counts come from outside through <see cref="UpdateCounter"/> instead of from the pointer.</summary>
    public bool m_isHTML;

    /// <summary>After the grid size changed: sizes below 1 become 1 and the counters start again at zero.</summary>
    public void OnValidate()
    {
        m_recordGridSize = (System.Math.Max(1, m_recordGridSize.x), System.Math.Max(1, m_recordGridSize.y));
        m_gridCounterData = NewCounters();
    }

    public void StartHeatMap()
    {
        m_gridCounterData = NewCounters();
        m_startedHeatMap = true;
    }

    public void ResetHeatMap()
    {
        m_gridCounterData = NewCounters();
        m_base64 = string.Empty;
        m_startedHeatMap = true;
    }

    public void StopHeatMap() => m_startedHeatMap = false;

    /// <summary>Counts a press at a screen position whose y runs from the bottom.</summary>
    public void RecordMousePress(float x, float y) => Count(x, DeviceScreen.height - y);

    /// <summary>Counts a press at a position whose y runs from the top, then refreshes the Base64 text.</summary>
    public void UpdateCounter(float x, float y)
    {
        Count(x, y);
        m_base64 = GetBase64();
    }

    public string GetBase64() => Convert.ToBase64String(m_gridCounterData);

    protected override void Update()
    {
        if (!m_startedHeatMap || m_isHTML || !PointerInput.GetMouseButtonDown(0))
        {
            return;
        }

        Vector3 position = PointerInput.mousePosition;
        RecordMousePress(position.x, position.y);
        m_base64 = GetBase64();
    }

    /// <summary>A point outside the grid (left or right of it as well as above or below) counts nowhere.</summary>
    private void Count(float x, float y)
    {
        int columns = m_recordGridSize.x;
        int rows = m_recordGridSize.y;
        int column = (int)MathF.Floor(x * columns / DeviceScreen.width);
        int row = (int)MathF.Floor(y * rows / DeviceScreen.height);
        int index = (columns * row) + column;
        if (column < 0 || column >= columns || row < 0 || row >= rows || index >= m_gridCounterData.Length)
        {
            return;
        }

        m_gridCounterData[index]++;
    }

    private byte[] NewCounters() => new byte[m_recordGridSize.x * m_recordGridSize.y];
}
