using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// Picks one current promotion among the cached promotion videos that still have shows left and
/// have not expired (the wall clock, Unix seconds), once, when the content is ready; it stays the
/// current one for the run. Game thread only.
/// </summary>
public sealed class CrossPromoManager
{
    public const string VideoPrefix = "crosspromo_";
    public const string StaticFramePrefix = "crosspromostatic_";

    private readonly List<ContentAsset> _assets = new();
    private CrossPromoData? _currentPromoData;

    public event Action OnInitialized = delegate { };

    public bool Ready => _currentPromoData is not null;

    public void FeedWithAssets(IEnumerable<ContentAsset> assets)
    {
        var all = assets.ToList();
        var candidates = new List<ContentAsset>();
        long now = TimeUtils.NowSeconds();
        foreach (var asset in all)
        {
            if (asset.Type != ContentType.Video || asset.Id is null || !asset.Id.StartsWith(VideoPrefix, StringComparison.Ordinal)) continue;
            _assets.Add(asset);
            var data = new CrossPromoData(asset);
            if (data.ShowCounter >= 1 && (asset.ValidTo == 0 || asset.ValidTo > now)) candidates.Add(asset);
        }
        if (candidates.Count > 0)
        {
            var chosen = candidates.RandomItem();
            _currentPromoData = new CrossPromoData(chosen);
            string frameId = StaticFramePrefix + chosen.Id[VideoPrefix.Length..];
            int index = all.FindIndex(a => a.Id == frameId);
            if (index >= 0 && all[index].Type == ContentType.Image && all[index].Bytes is { } bytes)
            {
                if (PngDecoder.TryDecode(bytes, frameId, out var texture, out var error)) _currentPromoData.StaticFrame = texture;
                else Logger.Error($"Couldn't decode the still frame {frameId}: {error}");
            }
        }
        OnInitialized();
    }

    /// <summary>The current promotion, counting one show; null when there is none.</summary>
    public CrossPromoData? GetPromoData()
    {
        if (_currentPromoData is null) return null;
        _currentPromoData.ShowCounter--;
        return _currentPromoData;
    }

    /// <summary>Switches off every promotion with the clicked one's target until the server raises its timestamps.</summary>
    public void CrossPromoAdClicked(CrossPromoData? crossPromoData)
    {
        if (crossPromoData is null)
        {
            Logger.Error("Cross Promo Data in CrossPromoAdClicked function is null");
            return;
        }
        foreach (var asset in _assets)
        {
            if (asset.TargetUrl == crossPromoData.VideoAsset.TargetUrl) new CrossPromoData(asset).ShowCounter = 0;
        }
    }
}
