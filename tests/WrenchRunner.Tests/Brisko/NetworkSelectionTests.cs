/*
 * Starts the SDK on small configurations and checks which network it names next for an ad type.
 * The strategy comes from the show_type entry, and the random one draws from World.Random, which
 * the tests replace after the start to make the picks predictable. Failure and success reports go
 * through the same static SDK state as the picks, so the order of the steps is part of each case.
 */
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using SdkBrisko = WrenchRunner.BriskoSdk.Brisko;

namespace WrenchRunner.Tests.Brisko;

/// <summary>Network selection per strategy: A is "unity_ads" weight 10, B "applovin_maxsdk" weight 5, both interstitial.</summary>
public sealed class NetworkSelectionTests
{
    private const string A = "unity_ads";
    private const string B = "applovin_maxsdk";

    /// <summary>
    /// Each step is "next" (expect the named network) or "fail X" / "ok X" (report X). The table holds
    /// the strategies' sequences, including the stack strategies serving the lightest network first.
    /// </summary>
    [Theory]
    [InlineData("1", "", "A B A B A")]
    [InlineData("3", "", "B B fail:B A A fail:A B")]
    [InlineData("3", "", "B fail:B A ok:A B")]
    [InlineData("2", "unity_ads=2", "B A A B A A B")]
    [InlineData("2", "unity_ads=2", "B A fail:A B A A")]
    [InlineData("2", "unity_ads=0", "B B B")]
    [InlineData("2", "unity_ads=0;applovin_maxsdk=0", "B B B")]
    [InlineData("7", "", "A B A")]
    public void Strategies_serve_networks_in_their_order(string showType, string counts, string script)
    {
        // Turns "unity_ads=0;applovin_maxsdk=0" into two more meta entries; an empty string adds
        // none. The scripts show the effect under strategy 2: with unity_ads=2, A is served twice
        // for each B, and with 0 it is left out.
        var meta = new List<(string, string)> { ("show_type", showType) };
        foreach (var pair in counts.Split(';', StringSplitOptions.RemoveEmptyEntries)) meta.Add((pair.Split('=')[0], pair.Split('=')[1]));
        using var w = BriskoWorld.StartedWith(BriskoConfigs.TwoNetworks([.. meta]));
        // Random strategy ("7"): draws of 0.1 then 0.9 of the total 15 land on A (r 1.5) then B (r 13.5).
        w.World.Random = new ScriptedRandom(0.1f, 0.9f);

        // A report changes the picks after it. In "B fail:B A ok:A B" the failure of B moves the
        // choice to A, and the success of A brings it back to B.
        foreach (var step in script.Split(' '))
        {
            if (step.StartsWith("fail:", StringComparison.Ordinal)) SdkBrisko.ReportAdNetworkFail("interstitial", Name(step[5..]));
            else if (step.StartsWith("ok:", StringComparison.Ordinal)) SdkBrisko.ReportAdNetworkSuccess("interstitial", Name(step[3..]));
            else Assert.Equal(Name(step), SdkBrisko.NextAdNetworkForType("interstitial").NetworkName);
        }
    }

    [Theory]
    [InlineData(0.0f, "unity_ads")]
    [InlineData(0.249f, "unity_ads")]
    [InlineData(0.251f, "applovin_maxsdk")]
    [InlineData(0.999f, "applovin_maxsdk")]
    [InlineData(1.0f, "")]
    public void The_weighted_draw_subtracts_weights_in_configuration_order(float draw, string expected)
    {
        using var w = BriskoWorld.StartedWith(BriskoConfigs.Make("""
            [
              { "network_id": "1", "type_id": "1", "network_iid": "unity_ads", "type_iid": "interstitial", "weight": "1" },
              { "network_id": "2", "type_id": "1", "network_iid": "applovin_maxsdk", "type_iid": "interstitial", "weight": "3" }
            ]
            """));
        // The weights 1 and 3 add up to 4. A draw of 0.249 gives 0.996, which is below the first
        // weight; 0.251 gives 1.004, which passes it and leaves 0.004 for the second. A draw of
        // 1.0 gives 4, and taking off both weights uses up the list without a pick.
        w.World.Random = new ScriptedRandom(draw);
        var next = SdkBrisko.NextAdNetworkForType("interstitial");
        Assert.Equal(expected, next.NetworkName);
        // The "no network" answer carries an empty name and the id -1.
        Assert.Equal(expected == "" ? -1 : expected == "unity_ads" ? 1 : 2, next.NetworkId);
    }

    [Fact]
    public void Random_picks_follow_the_weights_with_a_seeded_source()
    {
        using var w = BriskoWorld.StartedWith(BriskoConfigs.Make("""
            [
              { "network_id": "1", "type_id": "1", "network_iid": "unity_ads", "type_iid": "interstitial", "weight": "1" },
              { "network_id": "2", "type_id": "1", "network_iid": "applovin_maxsdk", "type_iid": "interstitial", "weight": "3" }
            ]
            """));
        w.World.Random = new RandomSource(42);
        int first = Enumerable.Range(0, 4000).Count(_ => SdkBrisko.NextAdNetworkForType("interstitial").NetworkName == "unity_ads");
        // A weight of 1 out of 4 makes 1000 of the 4000 picks the expected count. The standard
        // deviation is about 27, so the band of 120 either way is wide, and the fixed seed makes
        // the count repeat.
        Assert.InRange(first, 880, 1120);
    }

    [Fact]
    public void Zero_weights_unknown_types_and_names_answer_no_network_with_an_error_line()
    {
        using var w = BriskoWorld.StartedWith(BriskoConfigs.Make("""
            [{ "network_id": "1", "type_id": "1", "network_iid": "unity_ads", "type_iid": "interstitial", "weight": "0" }]
            """));
        Assert.Equal(AdsNetworksSystem.SupportedAdsNetwork.None, SdkBrisko.NextAdNetworkForType("interstitial"));
        // Checked before type 9 is asked for, so this line cannot come from the unknown id below.
        Assert.True(w.Log.Contains("couldn't find ad type by id.", LogLevel.Error));
        Assert.Equal(AdsNetworksSystem.SupportedAdsNetwork.None, SdkBrisko.NextAdNetworkForType(9));
        Assert.Equal(AdsNetworksSystem.SupportedAdsNetwork.None, SdkBrisko.NextAdNetworkForType("video"));
        Assert.True(w.Log.Contains("couldn't find ad type by name: video", LogLevel.Error));
        // An unknown type gives null, not an empty list, so callers have to check for it.
        Assert.Null(SdkBrisko.GetSupportedAdsNetworksForType("video"));
    }

    [Fact]
    public void Supported_lists_keep_one_entry_per_network_id_and_one_per_type()
    {
        using var w = BriskoWorld.StartedWith(BriskoConfigs.Make());
        Assert.Equal([(1, "unity_ads"), (2, "applovin_maxsdk")], SdkBrisko.SupportedAdsNetworks.Select(n => (n.NetworkId, n.NetworkName)));
        Assert.Equal([(1, "interstitial"), (2, "video")], SdkBrisko.SupportedAdsTypes.Select(t => (t.TypeId, t.TypeName)));
        Assert.True(SdkBrisko.IsAdNetworkSupported("applovin_maxsdk"));
        // The result is reversed before it is compared, so in the list itself unity_ads comes
        // first.
        Assert.Equal(["applovin_maxsdk", "unity_ads"], SdkBrisko.GetSupportedAdsNetworksForType("video")!.Select(n => n.NetworkName).Reverse());
    }

    [Fact]
    public void Equal_weights_under_the_priority_strategy_keep_configuration_order()
    {
        using var w = BriskoWorld.StartedWith(BriskoConfigs.Make("""
            [
              { "network_id": "1", "type_id": "1", "network_iid": "first", "type_iid": "interstitial", "weight": "5" },
              { "network_id": "2", "type_id": "1", "network_iid": "second", "type_iid": "interstitial", "weight": "5" }
            ]
            """, [("show_type", "1")]));
        // With equal weights, only an ordering that keeps ties in place gives this result; an
        // unstable sort such as List.Sort could swap the two. The third pick shows the turn going
        // back to the start.
        Assert.Equal(["first", "second", "first"], Enumerable.Range(0, 3).Select(_ => SdkBrisko.NextAdNetworkForType("interstitial").NetworkName));
    }

    private static string Name(string letter) => letter == "A" ? A : B;
}
