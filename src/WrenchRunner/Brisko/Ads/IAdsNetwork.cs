namespace WrenchRunner.BriskoSdk;

/// <summary>An ad-network adapter, created and initialised once by <see cref="AdsManager"/>.</summary>
public interface IAdsNetwork
{
    void Initialize();
}
