/*
 * Measures the JSON reader against a memory budget derived from the length of an answer. Shape
 * builds compact texts that decode into many objects, and RealAnswer builds protocol envelopes
 * from the shipped resource files. The theories decode both kinds with a budget and compare
 * accepted results with a decode that has none. The remaining tests check that one budget carries
 * over several decodes, and that the cost of a text does not depend on what its thread decoded
 * before.
 */
using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using Mirovan.TestBackend;
using Mirovan.Tests.Game.Run;
using VLCore.Utils;

namespace Mirovan.Tests.Server;

/// <summary>
/// The budget an answer's decoding keeps to (<see cref="VLServer.Server.Server.AnswerDecodeBudget"/>): answers that
/// would cost far more memory than their size are refused before they are made, while the protocol's real answers,
/// even grown to the size limit, decode as they do without one.
/// </summary>
public sealed class AnswerDecodeBudgetTests
{
    /// <summary>
    /// The names are keys into the switch in Shape, so a new row needs an arm there or it throws.
    /// </summary>
    public static TheoryData<string> CostlyShapes => new()
    {
        "{} items",
        "0 items",
        "\"\" items",
        "nested lists",
        "nested tables",
    };

    public static TheoryData<string> RealAnswers => new()
    {
        "settings",
        "level list",
        "level list grown to the size limit",
    };

    [Theory]
    [MemberData(nameof(CostlyShapes))]
    public void AnAnswerOfACostlyShapeAtTheSizeLimitIsRefusedWithinItsBudgetWhileAFewItemsOfItDecode(string shape)
    {
        string answer = Shape(shape);
        JsonDecodeBudget budget = VLServer.Server.Server.AnswerDecodeBudget(answer.Length);

        Assert.Null(JSON.JsonDecode(answer, budget, out bool success));

        Assert.False(success);
        Assert.True(budget.Exceeded);
        // An allocation that would pass the limit is refused before it is counted, so the amount
        // spent stays within the limit even after a refusal.
        Assert.InRange(budget.SpentBytes, 1, budget.LimitBytes);

        // Three items of the same shape must decode, which shows that the refusal comes from the
        // quantity and not from the syntax.
        string few = Shape(shape, 3);
        JsonDecodeBudget fewBudget = VLServer.Server.Server.AnswerDecodeBudget(few.Length);
        object? decoded = JSON.JsonDecode(few, fewBudget, out success);
        Assert.True(success);
        Assert.False(fewBudget.Exceeded);
        // Hashtables and lists from separate decodes are not equal as objects, so both are encoded
        // again and compared as text.
        Assert.Equal(JSON.JsonEncode(JSON.JsonDecode(few)), JSON.JsonEncode(decoded));
    }

    [Theory]
    [MemberData(nameof(RealAnswers))]
    public void ARealAnswerDecodesWithinItsBudgetAsItDoesWithoutOne(string answer)
    {
        string text = RealAnswer(answer);
        Assert.InRange(text.Length, 1, VLServer.Server.Server.MAX_ANSWER_BYTES);
        JsonDecodeBudget budget = VLServer.Server.Server.AnswerDecodeBudget(text.Length);

        Hashtable envelope = Assert.IsType<Hashtable>(JSON.JsonDecode(text, budget, out bool success));
        Assert.True(success);
        string inner = Assert.IsType<string>(envelope["response"]);
        // The envelope holds the inner answer as a string of JSON, so an answer takes two decodes.
        // Both draw on the budget sized from the outer text.
        Hashtable decoded = Assert.IsType<Hashtable>(JSON.JsonDecode(inner, budget, out success));

        Assert.True(success);
        Assert.False(budget.Exceeded);
        Assert.Equal(JSON.JsonEncode(JSON.JsonDecode(inner)), JSON.JsonEncode(decoded));
    }

    [Fact]
    public void TheDecodesOfOneAnswerShareItsBudgetAndOnceExceededItRefusesEveryLaterOne()
    {
        var budget = new JsonDecodeBudget(4096);
        Assert.NotNull(JSON.JsonDecode("{\"a\": [1, 2]}", budget, out bool success));
        Assert.True(success);
        long spent = budget.SpentBytes;
        Assert.InRange(spent, 1, 4096);

        // Only 12 characters long, yet three tables cost more than what is left of the 4096 bytes.
        Assert.Null(JSON.JsonDecode("[{}, {}, {}]", budget, out success));
        Assert.False(success);
        Assert.True(budget.Exceeded);

        // This text would be cheap by itself. It is refused because an exceeded budget stays
        // exceeded.
        Assert.Null(JSON.JsonDecode("\"short\"", budget, out success));
        Assert.False(success);
        Assert.InRange(budget.SpentBytes, spent, 4096);
    }

    [Fact]
    public void ATextCostsTheSameOnAThreadThatDecodedALongListBefore()
    {
        string text = Shape("0 items", 5000);
        // Each measurement gets a new thread, so state the reader may keep per thread starts out
        // unused, apart from the long list decoded on purpose. Join ends the thread before spent
        // is read.
        long Cost(bool afterALongList)
        {
            long spent = 0;
            var thread = new Thread(() =>
            {
                if (afterALongList)
                {
                    JSON.JsonDecode(Shape("0 items", 50_000));
                }

                // A limit this high refuses nothing, so SpentBytes is the full cost of the text.
                var budget = new JsonDecodeBudget(long.MaxValue);
                JSON.JsonDecode(text, budget, out _);
                spent = budget.SpentBytes;
            });
            thread.Start();
            thread.Join();
            return spent;
        }

        Assert.Equal(Cost(afterALongList: false), Cost(afterALongList: true));
    }

    /// <summary>
    /// A list of the shape's items: <paramref name="items"/> of them, or as many as fill the size limit when null.
    /// Commas are optional to the reader, so the empty texts go without them (2 characters an item).
    /// </summary>
    private static string Shape(string shape, int? items = null)
    {
        // One nested list item is 200 characters for 100 lists. One nested tables item is 10 x 5 +
        // 2 + 10 = 62 characters for 11 tables.
        string item = shape switch
        {
            "{} items" => "{},",
            "0 items" => "0,",
            "\"\" items" => "\"\"",
            "nested lists" => new string('[', 100) + new string(']', 100),
            "nested tables" => string.Concat(Enumerable.Repeat("{\"a\":", 10)) + "{}" + new string('}', 10),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
        };
        // The 2 leaves room for the outer brackets, and the division rounds down, so the text
        // cannot pass the limit.
        int count = items ?? ((VLServer.Server.Server.MAX_ANSWER_BYTES - 2) / item.Length);
        // Three "{}," items give [{},{},{},], 11 characters with a comma before the closing
        // bracket, which the reader accepts.
        return new StringBuilder("[", 2 + (count * item.Length)).Insert(1, item, count).Append(']').ToString();
    }

    /// <summary>The answer envelope of the shipped settings, of the shipped level list, or of that list repeated under new ids up to the size limit.</summary>
    private static string RealAnswer(string answer)
    {
        JsonObject settings = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedLevels.ResourcesFolder, "Settings", "DefaultGameSettings.json")))!.AsObject();
        JsonObject[] levels = [.. JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedLevels.ResourcesFolder, "Levels", "LevelList.json")))!
            .AsArray().OfType<JsonObject>()];
        string Envelope(BackendAnswer resources) =>
            ProtocolText.Envelope(ProtocolText.Inner(resources.Code, resources.Message, resources.Resources, 1_700_000_000_000));

        switch (answer)
        {
            case "settings":
                return Envelope(BackendAnswer.Documents([], [new("settings", settings)]));
            case "level list":
                return Envelope(BackendAnswer.Documents(levels));
            default:
                int once = Envelope(BackendAnswer.Documents(levels)).Length;
                // Aims at nine tenths of the limit, leaving room for the longer ids. If one list
                // took a tenth of the limit, nine copies would be made.
                int copies = (VLServer.Server.Server.MAX_ANSWER_BYTES * 9 / 10) / once;
                var grown = new List<JsonObject>();
                for (int copy = 0; copy < copies; copy++)
                {
                    foreach (JsonObject level in levels)
                    {
                        // A JsonNode can have only one parent, and the source level is needed
                        // again for the next copy, so each copy is a clone. An id "a" becomes
                        // "a-0", then "a-1".
                        var renamed = (JsonObject)level.DeepClone();
                        renamed["object_id"] = $"{level["object_id"]}-{copy}";
                        grown.Add(renamed);
                    }
                }

                return Envelope(BackendAnswer.Documents(grown));
        }
    }
}
