using System.Text;
using System.Text.Json;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Bench;

/// <summary>
/// One save of a large container (every catalogue record stored <see cref="Copies"/> times): the time
/// the game thread spends on it (the participants' writes and the snapshot before the worker, the
/// scrambling and the atomic file write after it) and the worker's time to make the text, next to a
/// plain System.Text.Json serialisation of the same data.
/// </summary>
internal static class SaveBenchmark
{
    private const int Copies = 8;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "wr-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var values = CatalogueValues();
            var data = new GameData();
            string key = GameSettings.TryGetString(GameSettings.SAVE_FILE_SCRAMBLE_KEY, out var k) ? k : "abcdefghijklmn";
            string path = Path.Combine(folder, "SaveData_0");

            void Participants()
            {
                foreach (var (name, value) in values) data.AddData(name, value);
            }

            double before = Measure.MedianMilliseconds(() =>
            {
                Participants();
                GameDataJson.TakeSnapshot(data);
            }, warmup: 5, runs: 40);
            var snapshot = GameDataJson.TakeSnapshot(data);
            double worker = Measure.MedianMilliseconds(() => GameDataJson.Write(snapshot), warmup: 5, runs: 40);
            string text = GameDataJson.Write(snapshot);
            double after = Measure.MedianMilliseconds(() => AtomicFile.WriteAllText(path, SaveFileScrambler.Scramble(text, key), new UTF8Encoding(false)), warmup: 3, runs: 20);
            var plainShape = new PlainContainer(values.Select(v => new PlainEntry(v.Name, v.Value)).ToList(), data.LastChangeDate, data.SaveNumber);
            double plain = Measure.MedianMilliseconds(() => JsonSerializer.Serialize(plainShape, GameJson.Options), warmup: 5, runs: 40);
            double synchronous = Measure.MedianMilliseconds(() => GameDataJson.Serialize(data), warmup: 5, runs: 40);

            Console.WriteLine($"container: {values.Count} entries, {Encoding.UTF8.GetByteCount(text) / 1024} KiB of JSON");
            Console.WriteLine($"game thread per save: {before + after:F3} ms (writes and snapshot {before:F3} ms, scramble and atomic write {after:F3} ms)");
            Console.WriteLine($"worker thread: {worker:F3} ms to make the text from the snapshot");
            Console.WriteLine($"synchronous text on the game thread: {synchronous:F3} ms");
            Measure.Report("save text (snapshot + worker) vs plain System.Text.Json", before + worker, plain);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static List<(string Name, object Value)> CatalogueValues()
    {
        var values = new List<(string, object)>();
        for (int copy = 0; copy < Copies; copy++)
        {
            values.Add(($"PARTS_{copy}", Content.LoadAll<VehiclePartDataSO>(ResourcesSystem._VEHICLE_PART_DATAS_PATH).ToList()));
            values.Add(($"VEHICLES_{copy}", Content.LoadAll<VehicleDataSO>(ResourcesSystem._VEHICLE_DATAS_PATH).ToList()));
            values.Add(($"TOOLS_{copy}", Content.LoadAll<ToolDataSO>(ResourcesSystem._TOOL_DATAS).ToList()));
            values.Add(($"FURNITURE_{copy}", Content.LoadAll<FurnitureDataSO>(ResourcesSystem._FURNITURE_DATAS_PATH).ToList()));
            values.Add(($"GROWTH_{copy}", Content.LoadAll<ShopGrowthDataSO>(ResourcesSystem._SHOP_GROWTH_DATAS).ToList()));
            values.Add(($"AUDIO_{copy}", Content.LoadAll<AudioDataSO>(ResourcesSystem._AUDIO_DATAS_PATH).ToList()));
            values.Add(($"VFX_{copy}", Content.LoadAll<VfxEffectDataSO>(ResourcesSystem._VFX_EFFECTS_DATAS_PATH).ToList()));
            values.Add(($"POS_{copy}", new SerializableVector3(new System.Numerics.Vector3(copy, 2.5f, -copy))));
            values.Add(($"COUNT_{copy}", copy));
            values.Add(($"RATE_{copy}", copy + 0.5f));
        }
        return values;
    }

    private sealed record PlainEntry(string DataKey, object Value);

    private sealed record PlainContainer(List<PlainEntry> _gameDataList, SerializableDateTime LastChangeDate, int SaveNumber);
}
