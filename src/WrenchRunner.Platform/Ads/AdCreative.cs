using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Platform.Ads;

/// <summary>What one stand-in advertisement shows: a made-up game of a made-up studio, its art colour and icon.</summary>
internal sealed record AdCreative(string Sponsor, string Title, string Tagline, string CallToAction, Color Accent, SpriteIcon Icon)
{
    private static int s_next;

    private static readonly AdCreative[] s_all =
    [
        new("Rustbelt Studios", "Tow Truck Tycoon", "Haul wrecks, fix them up and flip them for a fortune.", "Play free", Color.FromBytes(214, 84, 62), SpriteIcon.Wrench),
        new("Piston & Pixel", "Gearhead Garage", "Tune engines, paint your ride and win the Friday street meet.", "Install", Color.FromBytes(58, 126, 214), SpriteIcon.Gear),
        new("Ledger Lane Games", "Scrap Market Empire", "Trade parts, stack coins and build a chain of scrapyards.", "Get it now", Color.FromBytes(54, 168, 110), SpriteIcon.Coin),
    ];

    /// <summary>The creatives in turn (not from the world's random source, so ads never disturb seeded draws).</summary>
    public static AdCreative Next()
    {
        int i = Interlocked.Increment(ref s_next) - 1;
        return s_all[(int)((uint)i % (uint)s_all.Length)];
    }
}
