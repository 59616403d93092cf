namespace WrenchRunner.BriskoSdk;

/// <summary>Makes the show behaviour that the metadata key "show_type" names (weighted random by default).</summary>
public static class AdsShowBehaviourFactory
{
    public static IAdsShowBehaviour Create()
    {
        if (!Brisko.HasMetadataKey(BriskoSettings.AdsBehaviourKey)) return new AdsShowBehaviourRandom();
        return Brisko.GetMetadataValue(BriskoSettings.AdsBehaviourKey, 0) switch
        {
            1 => new AdsShowBehaviourWeightIsPriority(),
            2 => new AdsShowBehaviourWeightIsPriorityAndSpecified(),
            3 => new AdsShowBehaviourWeightIsPriorityAndForce(),
            _ => new AdsShowBehaviourRandom(),
        };
    }

    /// <summary>Heaviest first; equal weights keep their configuration order (a stable sort).</summary>
    internal static AdsNetworkInfo[] SortedByWeight(AdsNetworkInfo[] networks) => networks.OrderByDescending(static n => n.Weight).ToArray();
}
