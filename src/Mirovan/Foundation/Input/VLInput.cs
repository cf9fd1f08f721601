using Mirovan.Foundation;

/// <summary>
/// Game code's filtered pointer buttons per finger: the input controller's answers through the core services,
/// false when there is no controller.
/// </summary>
public static class VLInput
{
    public static bool GetMouseButtonDown(int fingerIndex) => Corvane.Core?.GetMouseButtonDown(fingerIndex) ?? false;

    public static bool GetMouseButton(int fingerIndex) => Corvane.Core?.GetMouseButton(fingerIndex) ?? false;

    public static bool GetMouseButtonUp(int fingerIndex) => Corvane.Core?.GetMouseButtonUp(fingerIndex) ?? false;
}
