using System.Collections;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>The request wrapper of the remote settings; its delegate is the settings manager.</summary>
public class GameSettingsServer : BaseServer
{
    private readonly IDelegate m_delegate;

    public GameSettingsServer(IDelegate myDelegate)
    {
        ArgumentNullException.ThrowIfNull(myDelegate);
        m_delegate = myDelegate;
    }

    public interface IDelegate
    {
        void GetGameSettingsSuccess(ResponseObjectHandler handler);

        void GetGameSettingsCache(ResponseObjectHandler handler);

        void GetGameSettingsFail();
    }

    /// <summary>Asks for the settings; a cached answer younger than <paramref name="cacheTimeout"/> ms counts as fresh.</summary>
    public void GetGameSettings(int cacheTimeout)
    {
        var options = new BaseOptions { cacheTimeOut = cacheTimeout };
        GameSettingsRequest.RequestGameSettings(
            options, GameSettingsFailCallback, GameSettingsSuccessCallback, GameSettingsCacheCallback);
    }

    public void GameSettingsSuccessCallback(ResponseObjectHandler handler)
    {
        m_delegate.GetGameSettingsSuccess(handler);
    }

    public void GameSettingsCacheCallback(ResponseObjectHandler handler)
    {
        m_delegate.GetGameSettingsCache(handler);
    }

    public void GameSettingsFailCallback(Hashtable error)
    {
        m_delegate.GetGameSettingsFail();
    }
}
