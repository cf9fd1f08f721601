using Mirovan.Engine.Core;
using System.Collections;
using Mirovan.Server;
using VLServer.Server;

namespace GameRequests;

/// <summary>
/// The request wrapper of the level list. A cached answer of any age reaches the delegate at once; one
/// younger than 5 s is not fetched again. The delegate receives the levels in the order of the answer's
/// level order; an answer without a level order delivers nothing, so the delegate keeps the list it has.
/// </summary>
public class LevelServer : BaseServer
{
    public const int CACHE_TIME_OUT = 5000;

    private readonly IDelegate m_delegate;

    public LevelServer(IDelegate myDelegate)
    {
        ArgumentNullException.ThrowIfNull(myDelegate);
        m_delegate = myDelegate;
    }

    public interface IDelegate
    {
        void GetLevelsSuccess(Level[] levels);

        void GetLevelsFail(Hashtable error);
    }

    public void GetLevels()
    {
        var options = new BaseOptions { cacheTimeOut = CACHE_TIME_OUT, requestGroupId = m_requestGroupId };
        var hits = new CacheSearchCriteria { type = typeof(Level) };
        List<CacheSearchCriteria> helpers = [new CacheSearchCriteria { type = typeof(LevelOrder) }];
        LevelRequest.GetLevels(options, hits, helpers, GetRecipeFailed, GetRecipeSuccessCallback, GetRecipeSuccessCallback);
    }

    /// <summary>The levels named by the answer's level order, in that order; ids without a level document are skipped.</summary>
    public void GetRecipeSuccessCallback(ResponseObjectHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        LevelOrder? order = handler.GetHelperObject<LevelOrder>();
        if (order == null)
        {
            Log.Warning("The level list answer holds no level order; the levels stay as they were");
            return;
        }

        var levels = new List<Level>();
        foreach (string? id in order.orderedLevelIDs ?? [])
        {
            if (handler.GetHit<Level>(id) is { } level)
            {
                levels.Add(level);
            }
        }

        m_delegate.GetLevelsSuccess([.. levels]);
    }

    public void GetRecipeFailed(Hashtable error) => m_delegate.GetLevelsFail(error);
}
