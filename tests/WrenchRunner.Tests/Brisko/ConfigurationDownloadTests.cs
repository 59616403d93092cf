/*
 * Follows the configuration from download through parsing to the stored backup, and checks what
 * the SDK falls back to when a step fails. Most tests run a content server on the loopback address
 * and use the real HTTP client; one holds a fake transport's answer to control when the download
 * ends. The server is created before the world, because its constructor points the SDK's addresses
 * at itself. Initialize then steps frames until the completion event reports the outcome.
 */
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using SdkBrisko = WrenchRunner.BriskoSdk.Brisko;

namespace WrenchRunner.Tests.Brisko;

public sealed class ConfigurationDownloadTests
{
    [Fact]
    public void A_downloaded_configuration_is_parsed_stored_as_the_backup_and_announced_last()
    {
        using var server = new LocalContentServer();
        var text = BriskoConfigs.Make(appId: "wr-desktop");
        server.WriteConfig(text);
        using var w = new BriskoWorld();
        var events = new List<string>();
        // Each handler records the Initialized flag as it is at that moment, so the list proves
        // both the order of the events and when the flag turns true.
        SdkBrisko.OnContentDownloaded += () => events.Add($"content (initialised: {SdkBrisko.Initialized})");
        SdkBrisko.OnCrossPromoReady += () => events.Add("cross-promo");
        SdkBrisko.OnInitializationCompleted += ok => events.Add($"completed {ok} (initialised: {SdkBrisko.Initialized})");
        Assert.Equal("", SdkBrisko.AppKey);

        Assert.True(w.Initialize());

        Assert.Equal(["/" + BriskoWorld.AppKey + "/config.json"], server.Server.Requests);
        Assert.Equal(["content (initialised: False)", "cross-promo", "completed True (initialised: True)"], events);
        // The key now comes from the configuration's app_id, not from the key passed to
        // Initialize.
        Assert.Equal("wr-desktop", SdkBrisko.AppKey);
        // The backup is the downloaded text character for character, not a rewritten form.
        Assert.Equal(text, Prefs.GetString(BriskoSettings.ConfigPrefsKey));
        Assert.True(SdkBrisko.IsAdTypeSupported("interstitial"));
        Assert.True(BriskoAdsManager.Initialized);
        Assert.True(AdsManager.Initialized);
        Assert.True(w.Log.Contains("<color=white>brisko</color>: successfully initialized", LogLevel.Info));
    }

    [Fact]
    public void Debug_mode_fetches_the_key_as_the_whole_address()
    {
        using var server = new LocalContentServer();
        // Lies outside the folder named after the key, so the normal address could not reach it.
        server.WriteFile("custom/dev.json", System.Text.Encoding.UTF8.GetBytes(BriskoConfigs.Make()));
        using var w = new BriskoWorld();

        Assert.True(w.Initialize(server.Server.BaseAddress + "/custom/dev.json", debugMode: true));

        Assert.Equal(["/custom/dev.json"], server.Server.Requests);
        Assert.True(SdkBrisko.DebugMode);
        Assert.StartsWith(server.Server.BaseAddress + "/debug/", SdkBrisko.GetUrlFromFilePath("a.png"), StringComparison.Ordinal);
    }

    public enum Failure
    {
        ServerDown,
        Status500,
        TruncatedJson,
        NotJson,
        EmptyBody,
        /// <summary>
        /// This and the bad weight are well-formed JSON whose field cannot be read as a number, so
        /// they fail after the JSON itself has been accepted.
        /// </summary>
        ValidJsonBadTimestamp,
        ValidJsonBadWeight,
        Hangs,
    }

    /// <summary>
    /// Every kind of bad download falls back to the backup when there is a good one, and leaves the
    /// game on defaults (no advertisements, nothing thrown) when there is none. The backup is never
    /// replaced by the bad text.
    /// </summary>
    [Theory]
    [InlineData(Failure.ServerDown, true)]
    [InlineData(Failure.ServerDown, false)]
    [InlineData(Failure.Status500, true)]
    [InlineData(Failure.Status500, false)]
    [InlineData(Failure.TruncatedJson, true)]
    [InlineData(Failure.TruncatedJson, false)]
    [InlineData(Failure.NotJson, true)]
    [InlineData(Failure.EmptyBody, true)]
    [InlineData(Failure.ValidJsonBadTimestamp, true)]
    [InlineData(Failure.ValidJsonBadTimestamp, false)]
    [InlineData(Failure.ValidJsonBadWeight, true)]
    [InlineData(Failure.Hangs, true)]
    [InlineData(Failure.Hangs, false)]
    public void A_bad_download_uses_a_good_backup_or_runs_on_defaults(Failure failure, bool haveBackup)
    {
        using var server = new LocalContentServer();
        var good = BriskoConfigs.Make(appId: "from-backup");
        var fresh = BriskoConfigs.Make(appId: "fresh");
        // A dead server, a 500 status and a hang keep the good "fresh" text, so in those cases
        // only the transport can be the cause.
        server.WriteConfig(failure switch
        {
            Failure.TruncatedJson => fresh[..(fresh.Length / 2)],
            Failure.NotJson => "<html>502 Bad Gateway</html>",
            Failure.EmptyBody => "",
            Failure.ValidJsonBadTimestamp => BriskoConfigs.Make(configTs: "soon"),
            Failure.ValidJsonBadWeight => BriskoConfigs.Make(networks: """[{ "network_id": "1", "type_id": "1", "network_iid": "x", "type_iid": "interstitial", "weight": "heavy" }]"""),
            _ => fresh,
        });
        if (failure == Failure.Status500) server.Server.StatusOverride = _ => 500;
        if (failure == Failure.Hangs) server.Server.ResponseDelay = TimeSpan.FromSeconds(5);
        // The server answers after 5 seconds and the cap is 300 milliseconds, so the request times
        // out well within the 10 seconds that Initialize waits.
        IHttpTransport transport = failure == Failure.Hangs ? new ShortTimeoutTransport(SystemHttpTransport.Shared, TimeSpan.FromMilliseconds(300)) : SystemHttpTransport.Shared;
        // Stopped only after its address has gone into the settings, so the request goes to a port
        // where nothing listens.
        if (failure == Failure.ServerDown) server.Server.Dispose();

        using var w = new BriskoWorld(transport);
        // Needs the world first: the backup is kept in the preferences of the run that is current.
        if (haveBackup) ConfigurationBackup.SubmitConfig(good);

        bool ok = w.Initialize();

        Assert.Equal(haveBackup, ok);
        Assert.Equal(haveBackup, SdkBrisko.Initialized);
        if (haveBackup) Assert.Equal("from-backup", SdkBrisko.AppKey);
        // With a backup, the text must be unchanged after the bad download; without one, the bad
        // text must not have been stored.
        Assert.Equal(haveBackup ? good : "", ConfigurationBackup.GetLastSavedConfig());
        Assert.True(AdsManager.Initialized, "the fallback adapters start in every case");
        Assert.DoesNotContain(w.Log.Lines, l => l.Message.Contains("Exception", StringComparison.Ordinal));
        // The alternatives all belong to the one pattern, so the missing backup is required for
        // each of them. A bad timestamp without a backup also runs but is not held to this line.
        if (!haveBackup && failure is Failure.ServerDown or Failure.Status500 or Failure.Hangs or Failure.TruncatedJson)
        {
            Assert.True(w.Log.Contains("couldn't download any config. default behaviour is enabled.", LogLevel.Error));
        }
        if (failure == Failure.Status500) Assert.True(w.Log.Contains("error occurred while downloading: HTTP/1.1 500", LogLevel.Error));
        if (failure == Failure.Hangs) Assert.True(w.Log.Contains("Request timeout", LogLevel.Error));
    }

    [Fact]
    public void A_configuration_that_parses_replaces_the_backup_for_the_next_offline_run()
    {
        using var server = new LocalContentServer();
        var newer = BriskoConfigs.Make(appId: "newer");
        server.WriteConfig(newer);
        // Not a using declaration, because the variable is reassigned by the restart; the finally
        // block disposes whichever world is current.
        var w = new BriskoWorld();
        try
        {
            ConfigurationBackup.SubmitConfig(BriskoConfigs.Make(appId: "older"));
            Assert.True(w.Initialize());
            // From here the server only fails, so the second run can get its configuration from
            // the backup alone.
            server.Server.StatusOverride = _ => 503;
            // The data directory carries over, and "newer" must have replaced "older" in it during
            // the first run.
            w = w.Restart();
            Assert.True(w.Initialize());
            Assert.Equal("newer", SdkBrisko.AppKey);
        }
        finally
        {
            w.Dispose();
        }
    }

    [Fact]
    public void Nothing_starts_until_the_download_ends_so_mappings_set_after_initialize_are_in_place()
    {
        // The answer is held back until ReleaseAll, which keeps the download open for as long as
        // the test wants.
        var fake = new FakeHttpTransport { HoldAnswers = true };
        fake.SetText(string.Format(System.Globalization.CultureInfo.InvariantCulture, BriskoSettings.ConfigUrlTemplate, BriskoWorld.AppKey), BriskoConfigs.Make());
        using var w = new BriskoWorld(fake);
        bool? outcome = null;
        SdkBrisko.OnInitializationCompleted += ok => outcome = ok;
        Assert.False(SdkBrisko.Initialize(BriskoWorld.AppKey));
        // Half a second of frames passes with the download open, and neither the SDK nor the
        // adapters may start.
        w.Step(30);
        Assert.Null(outcome);
        Assert.False(SdkBrisko.Initialized);
        Assert.False(AdsManager.Initialized);
        BriskoAdsManager.SetIdForAd("unity_ads", typeof(AdsNetworkUnity));

        fake.ReleaseAll();
        // Releasing the answer changes nothing by itself; the result is handled in the next frame,
        // on the game's own step.
        Assert.Null(outcome);
        w.Step();
        Assert.True(outcome);
        Assert.True(AdsManager.Initialized);
        Assert.Equal(typeof(AdsNetworkUnity), BriskoAdsManager.IdMap["unity_ads"]);
    }

    [Fact]
    public void A_second_initialize_does_not_start_a_second_download()
    {
        using var server = new LocalContentServer();
        server.WriteConfig(BriskoConfigs.Make());
        using var w = new BriskoWorld();
        int completions = 0;
        SdkBrisko.OnInitializationCompleted += _ => completions++;
        Assert.False(SdkBrisko.Initialize(BriskoWorld.AppKey));
        // Returns false like the first call, so the return value does not tell a caller that a
        // download was already running.
        Assert.False(SdkBrisko.Initialize(BriskoWorld.AppKey));
        w.StepUntil(() => completions > 0);
        // Extra frames give a second completion the chance to appear before the counts are
        // checked.
        w.Step(10);
        Assert.Equal(1, completions);
        Assert.Single(server.Server.Requests);
    }

    /// <summary>Caps every request's timeout, so a hanging server is given up on quickly.</summary>
    private sealed class ShortTimeoutTransport(IHttpTransport inner, TimeSpan cap) : IHttpTransport
    {
        /// <summary>
        /// Takes the shorter of the two: with a cap of 300 milliseconds, a 10 second timeout
        /// becomes 300 and one of 100 stays 100.
        /// </summary>
        public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancellationToken = default) =>
            inner.GetAsync(url, timeout < cap ? timeout : cap, cancellationToken);
    }
}
