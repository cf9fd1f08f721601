namespace VLCore.WebResources;

/// <summary>A cache of files from the maker's content server, kept in the persistent data folder.</summary>
public class WebResourcesManager
{
    public const long MIN_EXPIRE_TIME_SECONDS = 259200;

    public interface IDelegate
    {
        void GetWebResourceCacheFinished(string resourceId, bool succeeded);
    }

    public virtual void Initialise()
    {
    }

    public virtual void CacheResource(string url, string resourceId, IDelegate? del)
    {
    }

    public virtual string? GetCachedResource(string url) => null;

    public virtual bool IsResourceCached(string url, bool updateTimeStamp) => false;
}
