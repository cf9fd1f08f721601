namespace Mirovan.Foundation;

/// <summary>The process-wide "the application is quitting" flag that the scene singletons share.</summary>
public sealed class ApplicationQuitting
{
    private static ApplicationQuitting? s_shared;

    static ApplicationQuitting()
    {
        Mirovan.Engine.Core.StaticState.Register(() => s_shared = null);
    }

    public bool quitting;

    public static ApplicationQuitting Shared => s_shared ??= new ApplicationQuitting();
}
