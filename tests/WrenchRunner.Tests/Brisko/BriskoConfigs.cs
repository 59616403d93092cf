/*
 * Builds the JSON configuration texts that the tests serve or store as a backup. Make fills one
 * template from its arguments, and TwoNetworks calls it with a shorter network list.
 */
namespace WrenchRunner.Tests.Brisko;

/// <summary>Configuration texts for the tests.</summary>
internal static class BriskoConfigs
{
    /// <summary>
    /// The weights differ so that a strategy's choice is visible: applovin_maxsdk is the heavier in
    /// both ad types.
    /// </summary>
    public const string Networks = """
        [
          { "network_id": "1", "type_id": "1", "network_iid": "unity_ads", "type_iid": "interstitial", "weight": "5" },
          { "network_id": "2", "type_id": "1", "network_iid": "applovin_maxsdk", "type_iid": "interstitial", "weight": "10" },
          { "network_id": "1", "type_id": "2", "network_iid": "unity_ads", "type_iid": "video", "weight": "5" },
          { "network_id": "2", "type_id": "2", "network_iid": "applovin_maxsdk", "type_iid": "video", "weight": "10" }
        ]
        """;

    /// <summary>A configuration with the given networks, metadata pairs and optional content array text.</summary>
    public static string Make(string? networks = null, (string Key, string Value)[]? meta = null, string? content = null, string appId = "wr-test", string configTs = "100")
    {
        // Keys and values are pasted in unescaped, so they must already be valid inside a JSON
        // string. Null gives an empty array.
        var metaText = string.Join(",", (meta ?? []).Select(m => $$"""{ "key": "{{m.Key}}", "value": "{{m.Value}}" }"""));
        // Brings its own leading comma, so leaving the content out removes the whole member and
        // the text stays valid.
        var contentText = content is null ? "" : $$""", "content": {{content}}""";
        return $$"""
            { "app_id": "{{appId}}", "config_ts": "{{configTs}}", "adn_ts": "2", "cdn_ts": "3", "meta_ts": "4",
              "networks": {{networks ?? Networks}}, "meta": [{{metaText}}]{{contentText}} }
            """;
    }

    /// <summary>Two networks of one interstitial type: A "unity_ads" weight 10, B "applovin_maxsdk" weight 5.</summary>
    public static string TwoNetworks(params (string Key, string Value)[] meta) => Make("""
        [
          { "network_id": "1", "type_id": "1", "network_iid": "unity_ads", "type_iid": "interstitial", "weight": "10" },
          { "network_id": "2", "type_id": "1", "network_iid": "applovin_maxsdk", "type_iid": "interstitial", "weight": "5" }
        ]
        """, meta);
}
