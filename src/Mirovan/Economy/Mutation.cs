namespace Mirovan.Economy;

/// <summary>One journal entry: a change of a currency balance or an item quantity, or a run of merged credits.</summary>
public class Mutation
{
    public int mutationIndex;
    public int amount;
    public string? type;
    public string? description;
    public MutationHistoryManager.ObjectType objectType;
    public string? objectKey;
}
