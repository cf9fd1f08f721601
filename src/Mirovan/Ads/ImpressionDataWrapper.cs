using Mirovan.Engine.Vendors;
using VLCore.Utils;

namespace VLAds.Ads;

/// <summary>
/// The impression data of the last ad of one kind that loaded, with the ad's unique id and how long its
/// load took. Marked not loaded at each request and loaded when the data arrives; the data, id and times
/// stay until the next ad of the kind loads.
/// </summary>
public sealed class ImpressionDataWrapper
{
    public const string EMPTY_JSON = "emptyJsonRepresentation";
    public const string NOT_LOADED_JSON = "empty";

    private AdImpressionData m_impressionData = new();
    private long m_loadStartTime;
    private long m_loadedTime;
    private bool m_loaded;
    private string? m_adUniqueId;

    /// <summary>A request for an ad of this kind goes out now.</summary>
    public void StartLoad()
    {
        m_loadStartTime = TimeUtils.GetEpochTimeMills();
        m_loaded = false;
    }

    /// <summary>The loaded ad's data arrived: it is kept and the ad gets a new unique id.</summary>
    public void AdLoaded(AdImpressionData impressionData)
    {
        ArgumentNullException.ThrowIfNull(impressionData);
        m_impressionData = string.IsNullOrEmpty(impressionData.jsonRepresentation)
            ? impressionData with { jsonRepresentation = EMPTY_JSON }
            : impressionData;
        m_loaded = true;
        m_loadedTime = TimeUtils.GetEpochTimeMills();
        m_adUniqueId = Guid.NewGuid().ToString("D");
    }

    /// <summary>Milliseconds from the last request to the arrival of the data.</summary>
    public long GetLoadDuration() => m_loadedTime - m_loadStartTime;

    /// <summary>The data's JSON text while it belongs to an ad loaded since the last request; "empty" otherwise.</summary>
    public string GetJsonRepresenation() => m_loaded ? m_impressionData.jsonRepresentation ?? EMPTY_JSON : NOT_LOADED_JSON;

    public bool IsLoaded() => m_loaded;

    /// <summary>The unique id of the last ad of this kind that loaded; none before the first.</summary>
    public string? GetAdUniqueID() => m_adUniqueId;

    /// <summary>A copy of the data (the record is immutable).</summary>
    public AdImpressionData GetImpressionData => m_impressionData with { };
}
