/*
 * Tells adapters which advertisement format an identifier or a show belongs to.
 */
namespace WrenchRunner.BriskoSdk;

public enum AdsUnits
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}
