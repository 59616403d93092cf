/*
 * Feeds seeded random damage to the configuration download, the content cache reader and the PNG
 * decoder. Mutate damages the configuration as text, or passes it to MutateBinary, which the cache
 * and image tests call directly. The seeds are fixed, so a failing case number can be replayed, as
 * long as the order and number of the random draws stay the same. The counters checked at the end
 * of the first two tests prove that the damage was neither always accepted nor always refused.
 */
using System.Globalization;
using System.Text;
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using SdkBrisko = WrenchRunner.BriskoSdk.Brisko;

namespace WrenchRunner.Tests.Brisko;

/// <summary>
/// Mutated configurations and cache files: nothing escapes as an exception, and the stored backup
/// is always a configuration that parses.
/// </summary>
public sealed class FuzzTests
{
    private const int Cases = 10_000;

    /// <summary>
    /// Each entry is a complete JSON value with its own quotes where it needs them, because the
    /// mutators cut out a string together with its quotes. Among them are a number too large for a
    /// double (1e400), one too large for 64 bits, a decimal comma and a lone surrogate.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "\"\"", "\"-1\"", "\"1e400\"", "\"NaN\"", "\"99999999999999999999\"", "\"\\u0000\"", "null", "7", "{}", "[]", "[null]", "\"2,5\"",
        "\"video\"", "\"crosspromo_x\"", "true", "\"\\ud800\"",
    ];

    /// <summary>
    /// This text has to parse: it is stored as the backup before the first case, and the assertion
    /// that every run ends with a configuration rests on it.
    /// </summary>
    private static readonly string BaseConfig = BriskoConfigs.Make(
        meta: [("show_type", "2"), ("unity_ads", "0"), ("interstitial_delay", "5")],
        content: """
            [
              { "name": "crosspromo_tow", "type": "video", "file": "promo/tow.mp4", "url": "https://x.example/tow", "limit": "3", "validto": "0", "metats": "10", "filets": "10" },
              { "name": "crosspromostatic_tow", "type": "image", "file": "promo/still.png", "url": "", "metats": "10", "filets": "10" }
            ]
            """);

    [Fact]
    public void Mutated_configurations_never_throw_and_never_replace_the_backup_with_one_that_fails_to_parse()
    {
        var fake = new FakeHttpTransport();
        string url = string.Format(CultureInfo.InvariantCulture, BriskoSettings.ConfigUrlTemplate, BriskoWorld.AppKey);
        // On Linux /dev/shm is held in memory, which spares the disk the file traffic of 10,000
        // cases. The GUID keeps parallel runs apart.
        string dir = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "wr-fuzz-" + Guid.NewGuid().ToString("N"));
        using var w = new BriskoWorld(fake, dir);
        // Without this first backup, an unusable download in case 0 would leave nothing to fall
        // back on.
        ConfigurationBackup.SubmitConfig(BaseConfig);
        var random = new Random(20261227);
        var baseBytes = Encoding.UTF8.GetBytes(BaseConfig);
        int parsedDownloads = 0, readButUnparsable = 0;

        for (int i = 0; i < Cases; i++)
        {
            SdkBrisko.ResetForNewRun();
            SdkBrisko.EnableInfoLogs = false;
            var bytes = Mutate(baseBytes, random);
            fake.Set(url, HttpResponse.Ok(bytes));
            bool? outcome = null;
            // Subscribed before Initialize, so that a completion raised during that call is
            // recorded too. Null means "not reported yet" and keeps the frame loop below going.
            SdkBrisko.OnInitializationCompleted += ok => outcome = ok;
            SdkBrisko.Initialize(BriskoWorld.AppKey);
            for (int frame = 0; frame < 4 && outcome is null; frame++) w.Step();
            Assert.True(outcome is not null, $"case {i}: the configuration step did not run");
            Assert.True(outcome, $"case {i}: a good backup exists, so every run has a configuration");

            var backup = ConfigurationBackup.GetLastSavedConfig();
            Assert.True(ConfigurationDownloader.LoadJson(backup, out var record, false) && ConfigurationParser.Parse(record, out _),
                $"case {i}: the backup no longer parses");
            // Counts damaged downloads that became the backup. The comparison is on decoded text,
            // and a mutation that left the text as it was does not count, since the backup then
            // equals BaseConfig.
            if (backup != BaseConfig && backup == Encoding.UTF8.GetString(bytes)) parsedDownloads++;
            // Counts the cases that matter most for the backup rule: text that loads as JSON but
            // that the parser refuses.
            if (ConfigurationDownloader.LoadJson(Encoding.UTF8.GetString(bytes), out var mutated, false) && !ConfigurationParser.Parse(mutated, out _)) readButUnparsable++;
            // An exception that was caught and logged would not fail the test by itself, so the
            // log is searched as well. When nothing matches, the default entry has a null Message.
            var escaped = w.Log.Lines.FirstOrDefault(l => l.Message.Contains("Exception", StringComparison.Ordinal));
            Assert.True(escaped.Message is null, $"case {i}: {escaped.Message}");
            // Keep the accepted mutation as the next backup only half the time, so most cases start from the base.
            if (random.Next(2) == 0) ConfigurationBackup.SubmitConfig(BaseConfig);
            // One world serves all the cases, so the downloader object and the log lines of this
            // case are removed before the next one starts.
            GameObject.Destroy(SdkBrisko.DataDownloader.GameObject);
            w.Log.Clear();
        }
        Assert.InRange(parsedDownloads, 1, Cases - 1);
        Assert.InRange(readButUnparsable, 100, Cases - 1);
    }

    [Fact]
    public void Mutated_cache_files_read_back_as_assets_or_fail_as_invalid_data()
    {
        // The two assets differ in shape, a video with limits and timestamps and an image with
        // embedded bytes and an empty target, so that damage can hit either kind of record.
        var assets = new List<ContentAsset>
        {
            new() { Id = "crosspromo_tow", Type = ContentType.Video, FilePath = "promo/tow.mp4", TargetUrl = "https://x.example/tow", ShowLimit = 3, FileTimestamp = 10, MetaTimestamp = 10 },
            new() { Id = "crosspromostatic_tow", Type = ContentType.Image, FilePath = "promo/still.png", TargetUrl = "", Bytes = TestPng.Solid(3, 2, 9, 9, 9) },
        };
        using var good = new MemoryStream();
        ContentAssetSerializer.Write(good, assets);
        var baseBytes = good.ToArray();
        var random = new Random(7);
        int read = 0;
        using var w = new BriskoWorld(new FakeHttpTransport());
        for (int i = 0; i < Cases; i++)
        {
            var bytes = MutateBinary(baseBytes, random);
            try
            {
                var back = ContentAssetSerializer.Read(new MemoryStream(bytes));
                // A damaged count must not yield more assets than the file has room for. The
                // division rounds down, so a file shorter than MinAssetBytes may give only an
                // empty list.
                Assert.InRange(back.Count, 0, bytes.Length / ContentAssetSerializer.MinAssetBytes);
                read++;
            }
            catch (Exception e) when (e is InvalidDataException or ContentAssetSerializer.NotACacheFileException)
            {
                // The cache then starts empty.
            }
            // Every 25th case, 400 in all, also goes through a real file and LocalContent. This
            // includes bytes the reader has just refused, for which the constructor must not
            // throw.
            if (i % 25 == 0)
            {
                File.WriteAllBytes(w.CacheFile, bytes);
                var local = new LocalContent();
                Assert.InRange(local.Assets.Count, 0, bytes.Length / ContentAssetSerializer.MinAssetBytes);
            }
        }
        Assert.InRange(read, 1, Cases - 1);
    }

    [Fact]
    public void Mutated_images_decode_or_fail_without_throwing()
    {
        var png = TestPng.Solid(5, 4, 1, 2, 3);
        var random = new Random(11);
        for (int i = 0; i < 5_000; i++)
        {
            var bytes = MutateBinary(png, random);
            // A refusal is a valid result here, and an exception would fail the test by itself.
            // Only a texture that was decoded has its width checked.
            if (PngDecoder.TryDecode(bytes, "fuzz", out var texture, out _)) Assert.InRange(texture.Width, 1, PngDecoder.MaxDimension);
        }
    }

    /// <summary>
    /// Picks one of four kinds of damage with equal chance: byte edits, one swapped value, a
    /// cut-off end, or one to three token swaps. The result can be the source array itself, so
    /// callers must not write to it.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random random)
    {
        switch (random.Next(4))
        {
            case 0:
                return MutateBinary(source, random);
            case 1:
                {
                    // Replace one string value with an odd token.
                    var text = Encoding.UTF8.GetString(source);
                    var quotes = Enumerable.Range(0, text.Length).Where(k => text[k] == '"').ToArray();
                    for (int attempt = 0; attempt < 8; attempt++)
                    {
                        // The upper bound is exclusive, so q + 1 is still a valid index for the
                        // closing position.
                        int q = random.Next(quotes.Length - 1);
                        int start = quotes[q], end = quotes[q + 1];
                        // Accepts a quote whose nearest colon to the left is closer than its
                        // nearest comma. In "url": "", "limit": "3" the quote before 3 qualifies,
                        // while the one before limit does not, because a comma comes directly
                        // before it.
                        if (start > 0 && text.LastIndexOf(':', start) > text.LastIndexOf(',', start))
                        {
                            return Encoding.UTF8.GetBytes(text[..start] + Tokens[random.Next(Tokens.Length)] + text[(end + 1)..]);
                        }
                    }
                    // After eight misses the configuration goes out undamaged, which is still a
                    // valid case.
                    return source;
                }
            case 2:
                // Keeps between 0 and Length - 1 bytes, so at least one byte is lost and the
                // download may be empty.
                return source[..random.Next(source.Length)];
            default:
                {
                    // Several token swaps at once, keeping the text JSON more often.
                    var text = Encoding.UTF8.GetString(source);
                    // Gives one to three swaps, each working on the text the one before it left. A
                    // swap that finds no pair of quotes is used up, not repeated.
                    for (int k = random.Next(1, 4); k > 0; k--)
                    {
                        var token = Tokens[random.Next(Tokens.Length)];
                        int at = text.IndexOf("\"", random.Next(text.Length), StringComparison.Ordinal);
                        if (at < 0) continue;
                        int close = text.IndexOf('"', at + 1);
                        if (close < 0) continue;
                        text = text[..at] + token + text[(close + 1)..];
                    }
                    return Encoding.UTF8.GetBytes(text);
                }
        }
    }

    /// <summary>
    /// Applies one to five edits to a copy, so the source stays intact for the next case. The loop
    /// ends early once no bytes are left, since there is then no position to draw.
    /// </summary>
    private static byte[] MutateBinary(byte[] source, Random random)
    {
        var bytes = source.ToList();
        for (int k = random.Next(1, 6); k > 0 && bytes.Count > 0; k--)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0:
                    // Flips a single bit: with a shift of 3, 0x41 becomes 0x49.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.RemoveAt(at);
                    break;
                case 3:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                default:
                    // Cuts everything from the position on. Position 0 empties the list and so
                    // ends the loop.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return bytes.ToArray();
    }
}
