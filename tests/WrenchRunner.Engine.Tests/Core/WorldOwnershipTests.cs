/*
 * Checks that state reached through statics (the current world, loaded content, driving state)
 * belongs to one world and does not leak into the next. Each test creates at least two worlds,
 * changes something in the first, and looks at what the other sees after a disposal. Worlds may
 * overlap: disposing the newest hands the current role back to the one before it, and the
 * synchronization context moves with it.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.Tests.UI;

namespace WrenchRunner.Engine.Tests.Core;

/// <summary>Worlds made one after another (or one inside another) each keep their own state.</summary>
public sealed class WorldOwnershipTests
{
    public sealed class PriceRecord
    {
        public string Name { get; set; } = "";

        public int Price { get; set; }
    }

    [Fact]
    public void Disposing_the_newest_world_makes_the_one_before_it_current_again()
    {
        using var outer = new TestWorld();
        var inner = new TestWorld();
        Assert.Same(inner.World, World.Current);
        inner.Dispose();
        Assert.Same(outer.World, World.Current);
        Assert.Same(outer.World.SyncContext, SynchronizationContext.Current);
        var made = new GameObject("after");
        Assert.Same(outer.World, made.World);

        // Out of order: the older one goes first, the newer stays current.
        var newer = new TestWorld();
        // Only the World is disposed here. The using declaration still calls Dispose on outer when
        // the method ends, so that call has to cope with a world that is already gone.
        outer.World.Dispose();
        Assert.Same(newer.World, World.Current);
        newer.Dispose();
        Assert.Null(World.Current);
        Assert.False(SynchronizationContext.Current is GameSynchronizationContext);
    }

    [Fact]
    public void Objects_of_a_disposed_world_are_no_longer_alive_but_stay_alive_through_its_disabled_calls()
    {
        var first = new TestWorld();
        var kept = new GameObject("kept by a static").AddComponent<AliveProbe>();
        first.Step();
        Assert.True(kept.IsAlive());

        first.Dispose();
        // The flag starts as false, so true proves two things: OnDisabled ran during Dispose, and
        // the component still counted as alive at that moment. Being dead must come after the
        // disable calls, not before them.
        Assert.True(kept.AliveWhenDisabled);
        Assert.False(kept.IsAlive());
        Assert.False(kept.GameObject.IsAlive());

        using var second = new TestWorld();
        Assert.True(new GameObject("new").IsAlive());
        Assert.False(kept.IsAlive());
    }

    private sealed class AliveProbe : Component
    {
        /// <summary>
        /// Written by OnDisabled, and read by the test once the world has been disposed.
        /// </summary>
        public bool AliveWhenDisabled;

        protected internal override void OnDisabled() => AliveWhenDisabled = this.IsAlive();
    }

    [Fact]
    public void Content_records_changed_in_one_world_are_not_seen_by_the_next()
    {
        // Content.Root is static and outlives a world, so it is saved here and put back in the
        // finally block, before the temporary folder is deleted.
        var shipped = Content.Root;
        var root = Path.Combine(Path.GetTempPath(), "wr-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Prices"));
        File.WriteAllText(Path.Combine(root, "Resources", "Prices", "a.json"), "{\"Name\":\"door\",\"Price\":120}");
        File.WriteAllText(Path.Combine(root, "Resources", "Prices", "b.json"), "{\"Name\":\"wheel\",\"Price\":80}");
        Content.Root = root;
        try
        {
            using (new TestWorld())
            {
                var records = Content.LoadAll<PriceRecord>("Prices");
                // The edits touch only the loaded objects, not the files. The next world therefore
                // has to read 120 and 80 from disk again instead of 999 and 1.
                records[0].Price = 999;
                Content.Load<PriceRecord>("Prices/b")!.Price = 1;
                // Within a world a record is one object, wherever it is read from.
                Assert.Same(records, Content.LoadAll<PriceRecord>("Prices"));
                Assert.Equal(1, Content.Load<PriceRecord>("Prices/b")!.Price);
            }
            using (new TestWorld())
            {
                Assert.Equal(new[] { 120, 80 }, Content.LoadAll<PriceRecord>("Prices").Select(r => r.Price));
                Assert.Equal(80, Content.Load<PriceRecord>("Prices/b")!.Price);
            }
        }
        finally
        {
            Content.Root = shipped;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Driving_state_belongs_to_its_world()
    {
        // Held outside the using block so the first world's controls can still be inspected after
        // that world is gone.
        DrivingControls oldControls;
        using (var first = new UiFixture())
        {
            var car = new GameObject("Car").AddComponent<VehicleController>();
            VehicleController.ActiveVehicle = car;
            VehicleController.OnScreenControlsVisible = true;
            oldControls = first.Canvas.GameObject.AddComponent<DrivingControls>();
            first.Step();
            Assert.True(oldControls.GasPedal!.GameObject.ActiveInHierarchy);
        }
        using var second = new UiFixture();
        Assert.False(VehicleController.OnScreenControlsVisible);
        Assert.Null(VehicleController.ActiveVehicle);
        var controls = second.Canvas.GameObject.AddComponent<DrivingControls>();
        second.Step();
        Assert.False(controls.GasPedal!.GameObject.ActiveInHierarchy);

        // Showing the controls here reaches this world's controls only, not those left in the first.
        VehicleController.OnScreenControlsVisible = true;
        Assert.True(controls.GasPedal.GameObject.ActiveInHierarchy);
        VehicleController.OnScreenControlsVisible = false;
        Assert.False(controls.GasPedal.GameObject.ActiveInHierarchy);
        // ActiveSelf of the pedal's parent was left on when the first world ended. Had the old
        // controls still been listening, the hide in the second world would have switched it off.
        Assert.True(oldControls.GasPedal!.Transform.Parent!.GameObject.ActiveSelf, "the first world's controls were hidden by the second");
    }
}
