namespace VLAds.Ads;

/// <summary>Walks a provider waterfall and reports the first name that can be used, or none after the last.</summary>
public class AdsProviderChecker
{
    private int m_index;
    private Action<string?>? m_providerAvailableCallback;
    private string?[] m_providers = [];

    public void GetAvailableProvider(string?[] providers, Action<string?> providerAvailableCallback)
    {
        ArgumentNullException.ThrowIfNull(providers);
        m_providers = providers;
        m_index = 0;
        m_providerAvailableCallback = providerAvailableCallback;
        CheckNext();
    }

    /// <summary>Only "Mopub" (ordinal) names a provider this program has.</summary>
    public void CheckProvider(string? provider)
    {
        if (string.Equals(provider, AdsProviderMediated.PROVIDER_NAME, StringComparison.Ordinal))
        {
            AdsProviderMediated.CanUseProvider(ProviderCanUseCallback);
        }
        else
        {
            ProviderCanUseCallback(false);
        }
    }

    public void ProviderCanUseCallback(bool canUse)
    {
        if (canUse)
        {
            m_providerAvailableCallback?.Invoke(m_providers[m_index]);
            return;
        }

        m_index++;
        CheckNext();
    }

    private void CheckNext()
    {
        if (m_index >= m_providers.Length)
        {
            m_providerAvailableCallback?.Invoke(null);
            return;
        }

        CheckProvider(m_providers[m_index]);
    }
}
