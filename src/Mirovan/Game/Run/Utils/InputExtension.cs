using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Game.Run;

public static class InputExtension
{
    /// <summary>The pointer position with both coordinates divided by the screen width, so a drag keeps its proportions.</summary>
    public static Vector3 unescaledMousePosition
    {
        get
        {
            Vector3 position = PointerInput.mousePosition;
            float width = DeviceScreen.width;
            return new Vector3(position.x / width, position.y / width, position.z);
        }
    }
}
