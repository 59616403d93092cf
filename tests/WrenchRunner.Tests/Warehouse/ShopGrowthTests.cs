using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

/// <summary>The movable shop wall of the game scene: each bought section opens a strip of floor to customers, and a later run finds the wall where it was left.</summary>
public sealed class ShopGrowthTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wr-shop-growth-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Every_section_bought_in_order_opens_its_strip_of_floor_to_customers_and_the_next_run_loads_the_wall_there()
    {
        List<ShopGrowthDataSO> sections;
        using (var world = Boot())
        {
            sections = ResourcesSystem.Instance.GetShopGrowthDatas().ToList();
            Assert.Equal(4, sections.Count);
            Assert.True(EnvironmentManager.TryGetWarehouse(world, out var warehouse));
            var wall = warehouse._growthWall!;
            var nav = warehouse._shopNavMesh!;
            var door = warehouse.GetClientSpawnPoint()!.Position;
            OpenShopDoor(world, warehouse);
            Assert.Equal(Vector3.Zero, wall.LocalPosition);
            Assert.True(Reaches(nav, door, StripMiddle(-1)), "the shop room itself is not walkable from the door");
            Assert.False(Reaches(nav, door, StripMiddle(0)), "the first section is open before it is bought");
            // The new game's cupboard, tried for fit at each place; put back where it stood afterwards.
            var cupboard = FindFurniture(world);
            var stood = cupboard.Transform.Position;
            Assert.True(FitsAt(world, cupboard, StripMiddle(-1)), "a cupboard does not fit in the shop room");
            Assert.False(FitsAt(world, cupboard, StripMiddle(0)), "a cupboard can be put down behind the wall");

            float lastZ = 0f;
            for (int i = 0; i < sections.Count; i++)
            {
                var section = sections[i];
                int version = nav.Version;
                warehouse.ExpandShop(section.GetShopGrowthDataId());
                StepSeconds(world, PlayerWarehouse.GROWTH_WALL_SECONDS + 0.1f);
                Assert.Equal(section.GetGrowthWallPosition(), wall.LocalPosition);
                Assert.True(wall.LocalPosition.Z > lastZ + 2f, $"section {i} moves the wall only to {wall.LocalPosition.Z} m");
                lastZ = wall.LocalPosition.Z;
                Assert.True(nav.Version > version, $"the walking surface was not rebuilt after section {i}");
                Assert.True(Reaches(nav, door, StripMiddle(i)), $"customers cannot walk into section {i} once it is bought");
                Assert.True(FitsAt(world, cupboard, StripMiddle(i)), $"a cupboard does not fit in section {i} once it is bought");
                if (i + 1 < sections.Count)
                {
                    Assert.False(Reaches(nav, door, StripMiddle(i + 1)), $"section {i + 1} is open after buying section {i}");
                    Assert.False(FitsAt(world, cupboard, StripMiddle(i + 1)), $"a cupboard can be put down in section {i + 1} behind the wall");
                }
            }
            cupboard.Transform.Position = stood;
            // The last section takes the wall to the warehouse's back wall, not through it.
            Assert.Equal(ShopGrowthBuilder.BACK_WALL_Z, wall.Position.Z + ShopGrowthBuilder.WALL_THICKNESS, 3);
            warehouse.ExpandShop(sections[1].GetShopGrowthDataId());
            world.NotifyQuitting();
        }

        using var next = Boot();
        Assert.True(EnvironmentManager.TryGetWarehouse(next, out var loaded));
        Assert.Equal(sections[1].GetShopGrowthDataId(), loaded.CurrentShopSectionOwned);
        Assert.Equal(sections[1].GetGrowthWallPosition(), loaded._growthWall!.LocalPosition);
        OpenShopDoor(next, loaded);
        Assert.True(Reaches(loaded._shopNavMesh!, loaded.GetClientSpawnPoint()!.Position, StripMiddle(1)));
        Assert.False(Reaches(loaded._shopNavMesh!, loaded.GetClientSpawnPoint()!.Position, StripMiddle(2)));
    }

    /// <summary>A point on the floor in the middle of section <paramref name="index"/>'s strip; -1 is the shop room before any section.</summary>
    private static Vector3 StripMiddle(int index) =>
        new(ShopBuilder.NavCentre.X, 0f, index < 0 ? ShopBuilder.ROOM_MAX_Z - 1f : ShopBuilder.ROOM_MAX_Z + (index + 0.5f) * ShopGrowthBuilder.SECTION_DEPTH);

    private static FurnitureObject FindFurniture(World world) =>
        world.Objects.Where(o => o.IsAlive()).Select(o => o.GetComponent<FurnitureObject>()).First(f => f is not null)!;

    /// <summary>Whether the piece would be let down with its origin at <paramref name="point"/> (the placing test, physics brought up to date first).</summary>
    private static bool FitsAt(World world, FurnitureObject piece, Vector3 point)
    {
        piece.Transform.Position = point with { Y = piece._furnitureFixedYPosWhenPlacing };
        world.Step(HeadlessHost.FrameDelta);
        return piece.CanBePlaced();
    }

    /// <summary>Opens the shop door, the customers' way in from the street, and waits until it stands open.</summary>
    private static void OpenShopDoor(World world, PlayerWarehouse warehouse)
    {
        WrenchRunner.Tests.Shop.ShopEntranceTests.ShopDoor(warehouse).HandleDoors(true);
        StepSeconds(world, 0.5f);
    }

    private static bool Reaches(NavSurface nav, Vector3 from, Vector3 to)
    {
        var corners = new List<Vector3>();
        return nav.CalculatePath(from, to, corners) && Vector3.Distance(corners[^1] with { Y = 0f }, to) < 0.5f;
    }

    /// <summary>The whole game booted headless on the test's data directory, stepped until its load opens saving.</summary>
    private World Boot() => OfflineGame.BootHeadless(_data, 3);

    private static void StepSeconds(World world, float seconds)
    {
        for (int i = 0; i < (int)MathF.Ceiling(seconds / HeadlessHost.FrameDelta); i++) world.Step(HeadlessHost.FrameDelta);
    }

    public void Dispose() => GameProcess.DeleteDirectory(_data);
}
