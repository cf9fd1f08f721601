namespace Mirovan.Ads;

/// <summary>One cached cross-promotion video: its address, when it was downloaded or last wanted (epoch seconds), its extension.</summary>
[Serializable]
public struct CPCacheData
{
    public string URL;
    public long timeStamp;
    public string format;
}
