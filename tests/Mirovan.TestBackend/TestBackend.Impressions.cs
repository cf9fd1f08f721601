using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

public sealed partial class TestBackend
{
    private readonly List<JsonObject> _impressions = [];

    /// <summary>The arguments of every ad-impression record received, in order of arrival.</summary>
    public IReadOnlyList<JsonObject> Impressions
    {
        get
        {
            lock (_gate)
            {
                return [.. _impressions.Select(i => (JsonObject)i.DeepClone())];
            }
        }
    }

    /// <summary>"POST" "mopub-impressions": keeps the record's arguments and answers with no documents.</summary>
    private BackendAnswer StoreImpression(BackendRequest request)
    {
        if (request.Args is not JsonObject args || args["ildr_response"] is not JsonValue)
        {
            return BackendAnswer.Error(400, "\"ildr_response\" is missing");
        }

        lock (_gate)
        {
            _impressions.Add((JsonObject)args.DeepClone());
        }

        return BackendAnswer.Documents([]);
    }
}
