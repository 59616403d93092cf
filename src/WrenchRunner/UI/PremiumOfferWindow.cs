using System.Runtime.CompilerServices;
using WrenchRunner.Services;

namespace WrenchRunner.UI;

/// <summary>
/// The 24-hour window of premium reward videos, kept beside the ads service until the service keeps it
/// itself (and saves it); members of the service with the same names take precedence over these.
/// </summary>
internal static class PremiumOfferWindow
{
    private static readonly ConditionalWeakTable<GameAdsSystem, State> s_states = new();

    private sealed class State
    {
        public DateTime FirstWatch = DateTime.MinValue;
        public int Count;
    }

    extension(GameAdsSystem ads)
    {
        public DateTime FirstPremiumWatchTime => s_states.GetOrCreateValue(ads).FirstWatch;

        public int TimesWatchedPremiumOffer => s_states.GetOrCreateValue(ads).Count;

        public void SetPremiumOfferWatchTime(DateTime newWatchTime) => s_states.GetOrCreateValue(ads).FirstWatch = newWatchTime;

        public void AddWatchedPremiumOfferCount() => s_states.GetOrCreateValue(ads).Count++;

        public void ResetWatchedPremiumOfferCount() => s_states.GetOrCreateValue(ads).Count = 0;
    }
}
