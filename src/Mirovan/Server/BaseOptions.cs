using System.Collections;

namespace Mirovan.Server;

/// <summary>
/// The list arguments every request carries, with its cache time-out and request group. With the
/// defaults a request carries "limit" 1000 and "sort_by" "new".
/// </summary>
public class BaseOptions
{
    public int limit = 1000;
    public int hitsSize = -1;
    public int orderSize = -1;
    public string? sortBy = "new";
    public string? filterBy;
    public string? queryText;

    /// <summary>Age in milliseconds below which a cached answer counts as fresh.</summary>
    public int cacheTimeOut;

    public string? requestGroupId;
    public bool ditchRequestIfCanceled;

    /// <summary>Writes the list arguments; options of a particular request add theirs after calling this.</summary>
    public virtual void UpdateArgs(Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        args["limit"] = limit;
        if (!string.IsNullOrEmpty(sortBy))
        {
            args["sort_by"] = sortBy;
        }

        if (hitsSize >= 0)
        {
            args["hits_size"] = hitsSize;
        }

        if (orderSize >= 0)
        {
            args["order_size"] = orderSize;
        }

        if (!string.IsNullOrEmpty(queryText))
        {
            args["query_text"] = queryText;
        }

        if (!string.IsNullOrEmpty(filterBy))
        {
            args["filter_by"] = filterBy;
        }
    }
}
