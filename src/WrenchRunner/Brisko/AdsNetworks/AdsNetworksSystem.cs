/*
 * Sorts the configured networks into one group per type id and lets each group's show behaviour
 * pick among them. The constructor does all the grouping and only then finalizes the groups, so a
 * behaviour starts with its complete list. Queries and reports find a group by type id or name and
 * pass the call to its behaviour, which holds any rotation state. An unknown type is logged
 * instead of thrown.
 */
namespace WrenchRunner.BriskoSdk;

/// <summary>
/// The configured networks grouped by advertisement type, each group with its own show behaviour.
/// Built once from the parsed configuration; answers which network to try next and hears back how
/// it went. Game thread only.
/// </summary>
public sealed class AdsNetworksSystem
{
    private readonly List<AdsNetworksGroup> _groups = new();
    private readonly AdsNetworkInfo[] _allNetworks;
    private readonly List<SupportedAdsType> _supportedAdsTypes = new();
    private readonly List<SupportedAdsNetwork> _supportedAdsNetworks = new();

    public readonly record struct SupportedAdsType(int TypeId, string TypeName);

    /// <summary>A network by id and name; {-1, ""} means none.</summary>
    public readonly record struct SupportedAdsNetwork(int NetworkId, string NetworkName)
    {
        public static readonly SupportedAdsNetwork None = new(-1, string.Empty);
    }

    /// <summary>The networks of one advertisement type. Copies share the lists and the behaviour.</summary>
    public readonly struct AdsNetworksGroup
    {
        private readonly IAdsShowBehaviour _showBehaviour;

        public AdsNetworksGroup(int typeId, string typeName, IAdsShowBehaviour showBehaviour)
        {
            TypeId = typeId;
            TypeName = typeName;
            _showBehaviour = showBehaviour;
            Networks = new List<AdsNetworkInfo>();
            CachedNetworks = new List<SupportedAdsNetwork>();
        }

        public int TypeId { get; }

        public string TypeName { get; }

        public List<AdsNetworkInfo> Networks { get; }

        public List<SupportedAdsNetwork> CachedNetworks { get; }

        /// <summary>
        /// Must run once, after the last network was added: the behaviour gets an array copied from
        /// the list here, so later additions would not reach it, and a second call would append the
        /// cached entries again.
        /// </summary>
        public void FinalizeInitialization()
        {
            _showBehaviour.Initialize(Networks.ToArray());
            foreach (var n in Networks) CachedNetworks.Add(new SupportedAdsNetwork(n.Id, n.NetworkName));
        }

        public AdsNetworkInfo Next() => _showBehaviour.Next();

        /// <summary>
        /// Behaviours take the network itself, so the name is resolved to the first network
        /// carrying it; an unmatched name changes nothing and is not logged.
        /// </summary>
        public void ReportNetworkSuccess(string networkName)
        {
            foreach (var n in Networks)
            {
                if (n.NetworkName != networkName) continue;
                _showBehaviour.ReportNetworkSuccess(n);
                return;
            }
        }

        public void ReportNetworkFail(string networkName)
        {
            foreach (var n in Networks)
            {
                if (n.NetworkName != networkName) continue;
                _showBehaviour.ReportNetworkFail(n);
                return;
            }
        }
    }

    public AdsNetworksSystem(AdsNetworkInfo[] networks)
    {
        _allNetworks = networks;
        foreach (var network in networks)
        {
            // Groups follow the first appearance of their type: type ids 1, 2, 1 give two groups,
            // the first holding the first and third networks.
            int index = _groups.FindIndex(g => g.TypeId == network.TypeId);
            if (index < 0)
            {
                // The factory reads the show type from Brisko's metadata, so the configuration
                // must be set before this constructor runs; without it the choice falls to
                // weighted random.
                _groups.Add(new AdsNetworksGroup(network.TypeId, network.TypeName, AdsShowBehaviourFactory.Create()));
                index = _groups.Count - 1;
            }
            // The indexer returns a copy of the struct, but the copy shares the list, so the
            // addition is kept.
            _groups[index].Networks.Add(network);
        }
        foreach (var group in _groups) group.FinalizeInitialization();
        foreach (var group in _groups) _supportedAdsTypes.Add(new SupportedAdsType(group.TypeId, group.TypeName));
        foreach (var network in _allNetworks)
        {
            // A network configured for two types is listed once here, under the name of its first
            // entry.
            if (!_supportedAdsNetworks.Exists(s => s.NetworkId == network.Id)) _supportedAdsNetworks.Add(new SupportedAdsNetwork(network.Id, network.NetworkName));
        }
    }

    public IEnumerable<SupportedAdsType> SupportedAdsTypes => _supportedAdsTypes;

    public IEnumerable<SupportedAdsNetwork> SupportedAdsNetworks => _supportedAdsNetworks;

    /// <summary>
    /// Asking can use up a turn: rotating behaviours move on with each call, so call it once per
    /// attempt and not to peek.
    /// </summary>
    public SupportedAdsNetwork NextAdNetworkForType(int adTypeId)
    {
        foreach (var group in _groups)
        {
            if (group.TypeId != adTypeId) continue;
            try
            {
                var network = group.Next();
                return new SupportedAdsNetwork(network.Id, network.NetworkName);
            }
            catch (InvalidOperationException)
            {
                // A group with nothing to pick leaves the loop and ends like an unknown id, with
                // the logged error and None.
                break;
            }
        }
        Logger.Error("couldn't find ad type by id.");
        return SupportedAdsNetwork.None;
    }

    public SupportedAdsNetwork NextAdNetworkForType(string adTypeName)
    {
        foreach (var group in _groups)
        {
            if (group.TypeName == adTypeName) return NextAdNetworkForType(group.TypeId);
        }
        Logger.Error("couldn't find ad type by name: " + adTypeName);
        return SupportedAdsNetwork.None;
    }

    /// <summary>
    /// Hands out the group's own list, in configuration order and not in the order of serving; null
    /// means the type is unknown.
    /// </summary>
    public List<SupportedAdsNetwork>? GetSupportedAdsNetworksForType(string adTypeName)
    {
        foreach (var group in _groups)
        {
            if (group.TypeName == adTypeName) return group.CachedNetworks;
        }
        Logger.Error("couldn't find ad type by name: " + adTypeName);
        return null;
    }

    public void ReportAdNetworkSuccess(string adTypeName, string networkName)
    {
        if (FindGroup(adTypeName) is { } group) group.ReportNetworkSuccess(networkName);
    }

    public void ReportAdNetworkFail(string adTypeName, string networkName)
    {
        if (FindGroup(adTypeName) is { } group) group.ReportNetworkFail(networkName);
    }

    /// <summary>
    /// The nullable struct lets callers tell an unknown type from a group; the copy they unwrap
    /// still reports to the shared behaviour.
    /// </summary>
    private AdsNetworksGroup? FindGroup(string adTypeName)
    {
        foreach (var group in _groups)
        {
            if (group.TypeName == adTypeName) return group;
        }
        Logger.Error("couldn't find ad type by name: " + adTypeName);
        return null;
    }
}
