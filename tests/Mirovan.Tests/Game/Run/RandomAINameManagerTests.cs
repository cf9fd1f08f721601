/*
 * Checks the shuffled name tables from which rivals' names are drawn one after another.
 * ShuffleList orders both static tables by a seed, and the two getters then walk them with one
 * shared position, which starts again when it runs past the end of the table being read.
 */
using Mirovan.Engine.Core;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class RandomAINameManagerTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ATableIsReadOnceThroughInItsOrderAndThenFromItsStart()
    {
        RandomAINameManager.ShuffleList(0);
        // Copied, because the table is static and can be reordered.
        List<string> order = [.. RandomAINameManager.m_nameList];

        List<string> read = [.. Enumerable.Range(0, order.Count).Select(_ => RandomAINameManager.GetRandomName())];

        Assert.Equal(255, order.Count);
        Assert.Equal(order, read);
        Assert.Equal(order.Count, read.Distinct().Count());
        Assert.Equal(order[0], RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void ThePositionLeftPastTheShorterTableStartsItAgain()
    {
        // 260 draws stay within the 271 restricted names but leave the shared position past the
        // 255 of the other table, so the next draw there must restart at its first name.
        for (int i = 0; i < 260; i++)
        {
            RandomAINameManager.GetRandomNameRestricted();
        }

        Assert.Equal(RandomAINameManager.m_nameList[0], RandomAINameManager.GetRandomName());
        Assert.Equal(271, RandomAINameManager.m_nameListRestricted.Distinct().Count());
    }

    [Fact]
    public void TheSameSeedGivesTheSameOrder()
    {
        RandomAINameManager.ShuffleList(17);
        List<string> first = [.. RandomAINameManager.m_nameList];
        List<string> firstRestricted = [.. RandomAINameManager.m_nameListRestricted];
        RandomAINameManager.ShuffleList(99);
        Assert.NotEqual(first, RandomAINameManager.m_nameList);

        // Disposed when the method ends, before xunit disposes the class's own host, so the newer
        // host goes first.
        using var again = new GameHost(new GameHostOptions());
        RandomAINameManager.ShuffleList(17);

        Assert.Equal(first, RandomAINameManager.m_nameList);
        Assert.Equal(firstRestricted, RandomAINameManager.m_nameListRestricted);
    }
}
