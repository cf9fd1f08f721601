using VLCore.Utils;

namespace Mirovan.Foundation;

/// <summary>The version text this build writes into its saved data: the application's own.</summary>
internal static class ApplicationVersionText
{
    public static string Current => Application.GetApplicationVersion();
}
