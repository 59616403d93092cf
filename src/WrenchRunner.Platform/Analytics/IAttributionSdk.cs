/*
 * Defines an install-attribution service and a local version that writes its calls to the events
 * file. AttributionSdk creates the local service on first use, and GetInstance then hands out the
 * client for an API key. A client is configured first and connected next; only then do
 * transactions and conversion values get recorded, since earlier ones are dropped without an
 * error.
 */
namespace WrenchRunner.Platform.Analytics;

public enum AppStoreType
{
    /// <summary>
    /// The zero value, so a client whose store was never set records "Unspecified" when it
    /// connects. Member names are written as text, so renaming one changes the file's content.
    /// </summary>
    Unspecified,
    GooglePlay,
    Other,
}

/// <summary>The install-attribution service: one client per API key.</summary>
public interface IAttributionSdk
{
    IAttributionClient GetInstance(string apiKey);
}

/// <summary>An attribution client. Nothing leaves the device before <see cref="Connect"/>.</summary>
public interface IAttributionClient
{
    bool IsConnected { get; }

    void SetAppStoreType(AppStoreType type);

    void OptOutParams(IReadOnlyList<string> parameters);

    void Connect();

    void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature);

    void UpdatePostbackConversionValue(int conversionValue, string coarseValue, bool lockWindow);
}

/// <summary>The process's attribution service; the local stand-in unless a test installs another.</summary>
public static class AttributionSdk
{
    private static IAttributionSdk? s_sdk;

    public static IAttributionSdk Current
    {
        get => s_sdk ??= new LocalAttributionSdk();
        set => s_sdk = value;
    }
}

/// <summary>Hands out one <see cref="LocalAttributionClient"/> per API key.</summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    private readonly Dictionary<string, LocalAttributionClient> _clients = new(StringComparer.Ordinal);

    public IAttributionClient GetInstance(string apiKey)
    {
        // The same key gives back the same client, so its store type, opt-outs and connection
        // carry over between callers. Keys are compared ordinally, so case matters.
        if (!_clients.TryGetValue(apiKey, out var client)) _clients[apiKey] = client = new LocalAttributionClient(apiKey);
        return client;
    }
}

/// <summary>Records the connection and every call after it in the <see cref="EventsFile"/>; the API key is never written.</summary>
public sealed class LocalAttributionClient : IAttributionClient
{
    public const string SdkName = "attribution";

    private readonly List<string> _optedOut = new();

    /// <summary>
    /// Keeps only whether the key has any characters, not the key itself.
    /// </summary>
    internal LocalAttributionClient(string apiKey) => HasApiKey = apiKey.Length > 0;

    public bool HasApiKey { get; }

    public bool IsConnected { get; private set; }

    public AppStoreType StoreType { get; private set; }

    public IReadOnlyList<string> OptedOutParams => _optedOut;

    public void SetAppStoreType(AppStoreType type) => StoreType = type;

    public void OptOutParams(IReadOnlyList<string> parameters)
    {
        // Each call replaces the earlier list: opting out of "a" and then "b" leaves just "b".
        _optedOut.Clear();
        _optedOut.AddRange(parameters);
    }

    public void Connect()
    {
        IsConnected = true;
        // Writes the store type and opt-outs as they stand now, so both must be set before
        // connecting to appear in this entry.
        EventsFile.Append(SdkName, "connect", new Dictionary<string, object?> { ["appStore"] = StoreType.ToString(), ["optOut"] = _optedOut.ToArray() });
    }

    public void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature)
    {
        // A sale made before Connect is not queued, so the caller must connect first or send it
        // again.
        if (!IsConnected) return;
        EventsFile.Append(SdkName, "transaction", new Dictionary<string, object?>
        {
            ["productId"] = productId,
            ["currencyCode"] = currencyCode,
            ["quantity"] = quantity,
            ["unitPrice"] = unitPrice,
            ["transactionId"] = transactionId,
            ["receipt"] = receipt,
            ["signature"] = signature,
        });
    }

    public void UpdatePostbackConversionValue(int conversionValue, string coarseValue, bool lockWindow)
    {
        if (!IsConnected) return;
        EventsFile.Append(SdkName, "conversion_value", new Dictionary<string, object?> { ["value"] = conversionValue, ["coarse"] = coarseValue, ["lockWindow"] = lockWindow });
    }
}
