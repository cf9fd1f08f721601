using Mirovan.Engine.Core;

namespace Mirovan.Foundation;

/// <summary>The scene component through which a project hands the save store its own buckets.</summary>
public abstract class SaveDataInterface : Behaviour, SaveDataManager.IDelegate
{
    public abstract void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
}
