using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>Turns one content asset into a promotion (a video as it is, an image decoded as its still frame).</summary>
public sealed class CrossPromoDataParser
{
    public event Action<CrossPromoData?> OnFinishedParsing = delegate { };

    public void Parse(ContentAsset asset)
    {
        switch (asset.Type)
        {
            case ContentType.Video:
                OnFinishedParsing(new CrossPromoData(asset));
                break;
            case ContentType.Image:
                if (asset.Bytes is null || !PngDecoder.TryDecode(asset.Bytes, asset.Id ?? "CrossPromo", out var texture, out _))
                {
                    Logger.Error("Couldn't extract a texture from asset");
                    OnFinishedParsing(null);
                    return;
                }
                OnFinishedParsing(new CrossPromoData(asset, texture));
                break;
        }
    }
}
