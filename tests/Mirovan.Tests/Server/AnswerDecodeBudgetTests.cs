using VLCore.Utils;

namespace Mirovan.Tests.Server;

/// <summary>The budget a decode keeps to: what goes past it is refused before it is made.</summary>
public sealed class AnswerDecodeBudgetTests
{
    [Fact]
    public void TheDecodesOfOneAnswerShareItsBudgetAndOnceExceededItRefusesEveryLaterOne()
    {
        var budget = new JsonDecodeBudget(4096);
        Assert.NotNull(JSON.JsonDecode("{\"a\": [1, 2]}", budget, out bool success));
        Assert.True(success);
        long spent = budget.SpentBytes;
        Assert.InRange(spent, 1, 4096);

        Assert.Null(JSON.JsonDecode("[{}, {}, {}]", budget, out success));
        Assert.False(success);
        Assert.True(budget.Exceeded);

        Assert.Null(JSON.JsonDecode("\"short\"", budget, out success));
        Assert.False(success);
        Assert.InRange(budget.SpentBytes, spent, 4096);
    }
}
