/*
 * Appends two newly built buckets to the caller's list and keeps no state, so repeating the call
 * on one list duplicates them.
 */
using Mirovan.Foundation;
using Mirovan.Game.Run;

namespace Mirovan.Game.Screens;

/// <summary>Hands the save store the game's two buckets.</summary>
public class ProjectSaveDataInterface : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        // A null list throws here, before either bucket is constructed.
        ArgumentNullException.ThrowIfNull(bucketsToAdd);
        bucketsToAdd.Add(new BucketGameplaySubmodule());
        bucketsToAdd.Add(new BucketGameplay());
    }
}
