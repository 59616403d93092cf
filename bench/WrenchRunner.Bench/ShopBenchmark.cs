using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Bench;

/// <summary>
/// A headless frame (update only) of the booted game with the player standing in the shop, with 30
/// customers walking the shop's navigation surface from one random spot to the next, against the same
/// shop with none. Prints both frames, their ratio and the cost of one walking customer.
/// </summary>
internal static class ShopBenchmark
{
    private const int Customers = 30;
    private const float Frame = 1f / 60f;
    private const int Rounds = 7;

    /// <summary>Sends its customer to a new random spot of the shop floor whenever it stands.</summary>
    internal sealed class Wanderer : Component
    {
        public ClientNpc Customer = null!;

        /// <summary>Switched back on, the customer's walk died with its routines: a new one starts.</summary>
        protected internal override void OnEnabled() => Wander();

        protected internal override void OnUpdate()
        {
            if (Customer.WalkTarget is null) Wander();
        }

        private void Wander()
        {
            var spot = new Vector3(GameRandom.Range(ShopBuilder.ROOM_MIN_X + 1f, ShopBuilder.ROOM_MAX_X - 1f), 0f, GameRandom.Range(ShopBuilder.ROOM_MIN_Z + 1.5f, ShopBuilder.ROOM_MAX_Z - 1f));
            Customer.MoveTo(spot, null, 0f);
        }
    }

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 3 });
            HeadlessHost.Install(world);
            GameEntry.Boot(world);
            world.StepFrames(240, Frame);
            var body = PlayerManager.Instance.GetPlayerObject();
            body.Transform.Position = ShopBuilder.PlayerStandPosition + new Vector3(0f, PlayerBuilder.StartPosition.Y, 0f);
            world.StepFrames(30, Frame);
            Assert(EnvironmentManager.TryGetWarehouse(world, out var warehouse), "no warehouse");
            BenchGame.OpenShopDoor(warehouse);
            var spawn = warehouse.GetClientSpawnPoint()!;

            var spawns = new List<Task<ClientNpc?>>();
            for (int i = 0; i < Customers; i++) spawns.Add(NpcManager.Instance.SpawnRandomClientNpc(spawn, true));
            while (spawns.Any(s => !s.IsCompleted)) world.Step(Frame);
            foreach (var task in spawns)
            {
                var customer = task.Result!;
                customer.GameObject.AddComponent<Wanderer>(w => w.Customer = customer);
            }
            world.StepFrames(120, Frame);
            Measure.WarmUp(() => world.Step(Frame), 2.0);
            // Alternating rounds, the customers switched off (gone from the frame) and on again.
            var empty = new List<double>();
            var full = new List<double>();
            int walking = 0;
            for (int round = 0; round < Rounds; round++)
            {
                foreach (var c in NpcManager.Instance.SpawnedClients) c.GameObject.SetActive(false);
                empty.Add(Measure.MedianMilliseconds(() => world.Step(Frame), warmup: 30, runs: 300));
                foreach (var c in NpcManager.Instance.SpawnedClients) c.GameObject.SetActive(true);
                full.Add(Measure.MedianMilliseconds(() => world.Step(Frame), warmup: 30, runs: 300));
                walking = Math.Max(walking, NpcManager.Instance.SpawnedClients.Count(c => c.WalkTarget is not null));
            }
            double emptyMs = Median(empty);
            double fullMs = Median(full);
            Console.WriteLine($"shop frame, headless, update only: {Customers} customers walking {fullMs:F3} ms, none {emptyMs:F3} ms, ratio {fullMs / Math.Max(emptyMs, 1e-9):F2}");
            Console.WriteLine($"cost per walking customer: {(fullMs - emptyMs) / Customers * 1000.0:F1} us ({walking} walking; median of {Rounds} alternating rounds)");
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void Assert(bool condition, string why)
    {
        if (!condition) throw new InvalidOperationException(why);
    }
}
