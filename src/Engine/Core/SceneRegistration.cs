namespace Mirovan.Engine.Core;

/// <summary>A registered scene: its name, resource path and the code that builds its objects.</summary>
internal sealed record SceneRegistration(string Name, string Path, Action<Scene> Builder);
