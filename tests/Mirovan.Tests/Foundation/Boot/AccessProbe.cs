using Mirovan.Engine.Core;

namespace Mirovan.Tests.Foundation.Boot;

/// <summary>A game manager stand-in: notes the registered access objects when it is created.</summary>
internal sealed class AccessProbe : Behaviour
{
    public Journal? Journal { get; set; }

    protected override void Awake() => Journal?.Add($"awake {name} [{Registered.Now()}]");
}
