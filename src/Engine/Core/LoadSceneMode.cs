namespace Mirovan.Engine.Core;

public enum LoadSceneMode
{
    /// <summary>The loaded scene replaces every loaded scene; only objects kept across loads survive.</summary>
    Single,

    /// <summary>The loaded scene joins the scenes already loaded.</summary>
    Additive,
}
