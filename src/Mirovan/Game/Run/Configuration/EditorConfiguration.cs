using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>A configuration of the editor tools; it holds nothing.</summary>
public class EditorConfiguration : Configuration
{
    private static EditorConfiguration? _instance;

    static EditorConfiguration() => StaticState.Register(() => _instance = null);

    public static EditorConfiguration? instance
    {
        get => _instance ??= Load<EditorConfiguration>();
        set => _instance = value;
    }
}
