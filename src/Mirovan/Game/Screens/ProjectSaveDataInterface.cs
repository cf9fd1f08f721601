using Mirovan.Foundation;

namespace Mirovan.Game.Screens;

/// <summary>The game's save asset: adds the game's own buckets to the save store.</summary>
public class ProjectSaveDataInterface : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
    }
}
