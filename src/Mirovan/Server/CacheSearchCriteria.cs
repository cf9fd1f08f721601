namespace Mirovan.Server;

/// <summary>A search of the cached documents that can make up the answer to a request.</summary>
public class CacheSearchCriteria
{
    /// <summary>Documents of this class, or of a class derived from it, match.</summary>
    public Type? type;

    /// <summary>Each JSON key of a matching document must hold exactly this text.</summary>
    public Dictionary<string, string> fieldData = new(StringComparer.Ordinal);

    /// <summary>The results are merged into answers that came from elsewhere too.</summary>
    public bool includeInServerResponse;
}
