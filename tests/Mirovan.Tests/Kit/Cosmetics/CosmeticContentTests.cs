/*
 * Checks the cosmetic catalogue reader against small inline JSON documents and against the
 * catalogue and language files deployed beside the test assembly. The inline cases fix how bad or
 * repeated entries are handled, and the shipped case ties catalogue entries to the localisation
 * files.
 */
using Mirovan.Content;
using VLGameplay;

namespace Mirovan.Tests.Kit.Cosmetics;

public sealed class CosmeticContentTests
{
    /// <summary>
    /// In the second row the repeated x is kept once, the entry without a clientID and the bare 7
    /// are dropped, and the missing default puts DEFAULT_CLIENT_ID in front. Unreadable JSON leaves
    /// just that default.
    /// </summary>
    public static TheoryData<string, string[], string> Catalogues => new()
    {
        { """{"defaultCosmetic":"b","cosmetics":[{"clientID":"a"},{"clientID":"b"}]}""", ["a", "b"], "b" },
        { """{"cosmetics":[{"clientID":"x"},{"clientID":"x"},{"localKey":"k"},7]}""", [CosmeticContent.DEFAULT_CLIENT_ID, "x"], CosmeticContent.DEFAULT_CLIENT_ID },
        { "not json", [CosmeticContent.DEFAULT_CLIENT_ID], CosmeticContent.DEFAULT_CLIENT_ID },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void TheCatalogueKeepsEachIdOnceAndAlwaysHoldsItsDefault(string json, string[] ids, string defaultID)
    {
        (List<CosmeticData> cosmetics, string readDefault) = CosmeticContent.Read(json, "test");

        Assert.Equal(ids, cosmetics.Select(c => c.clientID));
        Assert.Equal(defaultID, readDefault);
    }

    [Fact]
    public void TheShippedCatalogueOffersSeveralSkinsEachNamedInEveryLanguage()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Resources");
        (List<CosmeticData> cosmetics, string defaultID) = CosmeticContent.Read(File.ReadAllText(Path.Combine(folder, "Cosmetics", "Catalogue.json")), "shipped");

        Assert.True(cosmetics.Count >= 7, "a default and at least six skins to win");
        Assert.Equal(CosmeticContent.DEFAULT_CLIENT_ID, defaultID);
        foreach (string file in Directory.GetFiles(Path.Combine(folder, "Configs", "Localisation")))
        {
            string text = File.ReadAllText(file);
            // The part of localKey after the first dot must occur in the raw text as a quoted key
            // directly followed by a colon, so a space before the colon would fail.
            Assert.All(cosmetics, c => Assert.Contains("\"" + c.localKey.Split('.')[1] + "\":", text, StringComparison.Ordinal));
        }
    }
}
