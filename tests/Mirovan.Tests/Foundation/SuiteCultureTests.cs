using System.Globalization;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// CI runs the suite under a culture that writes decimals with a comma and names it in MIROVAN_TEST_CULTURE;
/// this checks that the culture took effect, so the run really proves the suite culture-independent.
/// </summary>
public sealed class SuiteCultureTests
{
    [Fact]
    public void TheSuiteRunsUnderTheCultureTheRunAskedFor()
    {
        string? asked = Environment.GetEnvironmentVariable("MIROVAN_TEST_CULTURE");
        if (string.IsNullOrEmpty(asked))
        {
            return;
        }

        Assert.Equal(asked, CultureInfo.CurrentCulture.Name);
        Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
    }
}
