namespace Mirovan.Foundation;

/// <summary>The version text this build writes into its saved data.</summary>
internal static class ApplicationVersionText
{
    public const string Current = "1.2.0.927";
}
