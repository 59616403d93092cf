using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>The town's buildings in the booted game scene: solid where a player would walk into them, open where they walk in.</summary>
public sealed class TownBuildingsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wr-town-buildings-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => GameProcess.DeleteDirectory(_data);

    /// <summary>A ray at chest height from the street towards each front stops at that front (the walls, fence and gate posts are solid).</summary>
    [Theory]
    [InlineData("the police station's front", 52f, -30f, 0f, -1f, -46f)]
    [InlineData("the junkyard's fence west of the gate", -84f, -86f, 0f, 1f, -73f)]
    [InlineData("the junkyard's fence east of the gate", -64f, -86f, 0f, 1f, -73f)]
    [InlineData("the junkyard's west fence", -100f, -60f, 1f, 0f, -90f)]
    [InlineData("the flats' front", 42f, 30f, 0f, 1f, 45f)]
    public void A_walk_from_the_street_into_a_building_stops_at_its_front(string what, float x, float z, float dx, float dz, float face)
    {
        using var world = Boot();
        var from = new Vector3(x, 1.2f, z);
        var direction = new Vector3(dx, 0f, dz);
        Assert.True(Physics.Raycast(new Ray(from, direction), out var hit, 60f, LayerMask.DefaultRaycastLayers, TriggerQuery.Ignore), $"nothing stops a walk into {what}");
        float reached = dx != 0f ? hit.Point.X : hit.Point.Z;
        Assert.True(MathF.Abs(reached - face) < 0.3f, $"a walk into {what} stops at {hit.Point}, not at its face ({face})");
    }

    [Fact]
    public void The_junkyard_gate_is_open_between_its_posts()
    {
        using var world = Boot();
        // Beside the dealer, through the gate, as far as the stacks along the back.
        var from = new Vector3(TownBuildingsBuilder.JunkyardCentre.X + 2.5f, 1.2f, -80f);
        Assert.True(Physics.Raycast(new Ray(from, Vector3.UnitZ), out var hit, 40f, LayerMask.DefaultRaycastLayers, TriggerQuery.Ignore));
        Assert.True(hit.Point.Z > -70f, $"the way in through the gate is shut at {hit.Point}");
    }

    [Fact]
    public void The_pier_carries_a_walker_over_the_basin_and_the_quay_before_the_warehouse_stays_open_to_the_water()
    {
        using var world = Boot();
        var overPier = new Vector3(WaterfrontBuilder.PIER_X, 3f, WaterfrontBuilder.BASIN_MAX_Z - WaterfrontBuilder.PIER_LENGTH + 1f);
        Assert.True(Physics.Raycast(new Ray(overPier, -Vector3.UnitY), out var deck, 10f, LayerMask.DefaultRaycastLayers, TriggerQuery.Ignore), "nothing under the pier's end");
        Assert.InRange(deck.Point.Y, -0.05f, 0.05f);
        // Where a walk off the quay drowns: nothing solid between the quay's edge and the basin floor.
        var offQuay = new Vector3(0f, 3f, WaterfrontBuilder.BASIN_MAX_Z - 1f);
        Assert.True(Physics.Raycast(new Ray(offQuay, -Vector3.UnitY), out var floor, 20f, LayerMask.DefaultRaycastLayers, TriggerQuery.Ignore));
        Assert.InRange(floor.Point.Y, WaterfrontBuilder.BASIN_FLOOR_Y - 0.05f, WaterfrontBuilder.BASIN_FLOOR_Y + 0.05f);
    }

    private World Boot() => OfflineGame.BootHeadless(_data, 3);
}
