namespace WrenchRunner.Platform.Store;

/// <summary>
/// The app store's purchasing client: its services are started for an environment, then the store is
/// started from a configuration with a listener that receives every outcome. Game thread only.
/// </summary>
public interface IStoreClient
{
    /// <summary>Starts the client's services; the task ends on a later frame and fails when they cannot start.</summary>
    Task InitializeServicesAsync(string environmentName);

    void Initialize(IStoreListener listener, StoreConfiguration configuration);
}

/// <summary>The process's purchasing client; the local stand-in unless a test installs another.</summary>
public static class StoreClient
{
    private static IStoreClient? s_client;

    public static IStoreClient Current
    {
        get => s_client ??= new LocalStore();
        set => s_client = value;
    }
}
