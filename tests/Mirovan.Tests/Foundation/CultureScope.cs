using System.Globalization;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// Runs a block under another culture, for formatting and for texts, then puts the earlier ones back. The
/// culture flows into the tasks and threads the block starts; "" is the invariant culture.
/// </summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo m_uiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        CultureInfo culture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_culture;
        CultureInfo.CurrentUICulture = m_uiCulture;
    }
}
