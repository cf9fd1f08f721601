namespace VLServer.Requests;

/// <summary>The journal's acknowledgement ("mutation_history_data"): the highest entry index the server has applied.</summary>
public class MutationHistoryData : ServerObjectDocument
{
    public int currentMutationIndex;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("current_mutation_index", () => currentMutationIndex, false);
    }
}
