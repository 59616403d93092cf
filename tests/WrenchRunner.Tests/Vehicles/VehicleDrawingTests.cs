/*
 * Follows a parked vehicle's renderers as they move between the shared MeshBatch and draws of
 * their own. Each test builds a vehicle, calls Frames to step the game and collect what the camera
 * would draw, acts on one part, and calls Frames again. It then compares the renderer's
 * MergedInto, its own DrawItem and the vertices in the batch's merged meshes. The helpers share
 * one world, camera and draw list, so _draws describes the last frame collected, and a test must
 * call Frames after an action before it reads the draws.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;
using static WrenchRunner.Foundation.InteractionActionType;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>
/// Which parts of a parked vehicle are drawn, and how, while it is stripped: its parts in place draw
/// inside the vehicle's merged meshes; one that is taken, damaged, opened or repainted draws on its own
/// as it now is (or not at all once gone), and rejoins the merge as it now is once it rests.
/// </summary>
public sealed class VehicleDrawingTests : IDisposable
{
    private readonly MainRoadWorld _w = new();
    private readonly DrawList _draws = new();
    private readonly Camera _camera;

    /// <summary>
    /// The field initialisers run first, so the world exists before the eye's GameObject is made.
    /// The eye stands about 8.8 m from the origin and looks at it.
    /// </summary>
    public VehicleDrawingTests()
    {
        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(-6f, 2.5f, -6f);
        eye.Transform.LookAt(Vector3.Zero);
        _camera = eye.AddComponent<Camera>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>Game frames, each drawn (headless: the draws are collected as the back end would).</summary>
    private DrawList Frames(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The step comes before the collection, so the draws show the state after the frame's
            // updates, including a part that has just left the batch.
            _w.Step();
            RenderWorld.Of(_w.W.World).CollectDraws(_camera, _draws);
        }
        return _draws;
    }

    private static InteractionActionSO Action(VehiclePartObject part, InteractionActionType type) =>
        part._interactionActions.First(a => a.GetInteractionActionType() == type);

    private static MeshRenderer RendererOf(VehiclePartObject part) => part.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// The cast to a nullable DrawItem makes FirstOrDefault return null when nothing matches;
    /// without it a default struct would come back and pass for a draw.
    /// </summary>
    private DrawItem? OwnDraw(MeshRenderer renderer) =>
        _draws.Opaque.Concat(_draws.Transparent).Cast<DrawItem?>().FirstOrDefault(d => ReferenceEquals(d!.Value.Renderer, renderer));

    private static MeshBatch BatchOf(VehicleObject vehicle) => vehicle.GetComponent<MeshBatch>()!;

    /// <summary>Whether a merged mesh of the batch has a vertex at <paramref name="point"/> (vehicle space).</summary>
    private static bool MergedHasVertexAt(MeshBatch batch, Vector3 point) =>
        batch.Meshes.Any(m => m.Vertices.Any(v => Vector3.DistanceSquared(v, point) < 1e-6f));

    /// <summary>
    /// Goes from the renderer's mesh space to world space and then to the vehicle's, the space
    /// MergedHasVertexAt compares in with a tolerance of 1 mm. It uses the transforms as they stand
    /// at the call, so when it is called matters for a part that moves.
    /// </summary>
    private static Vector3 InVehicleSpace(VehicleObject vehicle, MeshRenderer renderer, Vector3 local) =>
        Vector3.Transform(Vector3.Transform(local, renderer.Transform.LocalToWorldMatrix), vehicle.Transform.WorldToLocalMatrix);

    [Fact]
    public void A_parked_vehicle_draws_every_visible_part_in_a_handful_of_merged_draws()
    {
        var vehicle = _w.Vehicle();
        var draws = Frames();
        var renderers = new List<MeshRenderer>();
        vehicle.GameObject.GetComponentsInChildren(renderers);
        var batch = BatchOf(vehicle);
        // Guards the Assert.All checks below, which would pass on an empty list.
        Assert.True(renderers.Count > 30);
        Assert.All(renderers, r => Assert.Same(batch, r.MergedInto));
        Assert.All(renderers, r => Assert.True(draws.Draws(r), r.Name));
        var mine = draws.Opaque.Concat(draws.Transparent).Where(d => ReferenceEquals(d.Batch, batch)).ToList();
        // The paint, the trim and the lamps (glowing in their own colours) share one draw; the glass has the other.
        Assert.Equal(2, mine.Count);
        Assert.Single(mine, d => d.Surface.Mode == RenderMode.Transparent);
    }

    [Fact]
    public void A_parked_vehicle_draws_fewer_triangles_farther_away_in_the_same_two_draws()
    {
        var vehicle = _w.Vehicle();
        var eye = _camera.Transform;
        var toEye = Vector3.Normalize(eye.Position - vehicle.Transform.Position);
        // Moves the eye along one fixed line from the vehicle, so distance alone changes between
        // calls. The index count divided by three gives the triangles, summed over both merged
        // draws.
        int TrianglesAt(float distance)
        {
            eye.Position = vehicle.Transform.Position + toEye * distance;
            eye.LookAt(vehicle.Transform.Position);
            // Frames refills _draws and returns it, so the transparent list read afterwards
            // belongs to the same frame as the opaque one.
            var mine = Frames().Opaque.Concat(_draws.Transparent).Where(d => ReferenceEquals(d.Batch, BatchOf(vehicle))).ToList();
            Assert.Equal(2, mine.Count);
            return mine.Sum(d => d.Mesh.GetTriangles(d.SubMesh).Length / 3);
        }

        int near = TrianglesAt(8f), far = TrianglesAt(GameContent.VehicleModelBuilder.FAR_DISTANCE + 8f), distant = TrianglesAt(GameContent.VehicleModelBuilder.DISTANT_DISTANCE + 8f);
        Assert.True(far < near * 0.5f, $"{far} triangles far, {near} near");
        Assert.True(distant < far * 0.8f, $"{distant} triangles distant, {far} far");
        // Coming back to 8 m must restore the full triangle count, so the reduced meshes may not
        // stick once chosen.
        Assert.Equal(near, TrianglesAt(8f));
    }

    [Fact]
    public void A_taken_part_leaves_the_vehicle_merge_and_draws_on_its_own_in_the_truck()
    {
        _w.Vehicles.RegisterPlayerTruckVehicle(_w.Truck);
        var vehicle = _w.Vehicle();
        var batch = BatchOf(vehicle);
        Frames();
        var plate = MainRoadWorld.Part(vehicle, "RearPlate");
        var renderer = RendererOf(plate);
        // The corner is worked out while the plate is still mounted. After the steal its transform
        // is under the truck, and the same call would give a different point.
        var corner = InVehicleSpace(vehicle, renderer, renderer.SharedMesh!.Vertices[0]);
        Assert.True(MergedHasVertexAt(batch, corner));
        plate.Interact(Action(plate, Steal_SecondCrowbar));
        Frames();
        Assert.Null(renderer.MergedInto);
        Assert.False(MergedHasVertexAt(batch, corner));
        Assert.NotNull(OwnDraw(renderer));
        // In the truck it never joins the vehicle again, however long it lies there.
        Frames(MeshBatch.RejoinFrames + 30);
        Assert.True(renderer.Transform.IsChildOf(_w.Truck.Transform));
        Assert.Null(renderer.MergedInto);
        Assert.NotNull(OwnDraw(renderer));
        _w.Settle();
    }

    [Fact]
    public void A_window_shows_its_cracks_on_its_own_and_is_drawn_nowhere_once_shattered()
    {
        var vehicle = _w.Vehicle();
        var batch = BatchOf(vehicle);
        Frames();
        var window = MainRoadWorld.Part(vehicle, "Windscreen");
        var renderer = RendererOf(window);
        // The first Destroy only cracks the pane; the second one below shatters it.
        window.Interact(Action(window, Destroy));
        Frames();
        Assert.Null(renderer.MergedInto);
        var own = OwnDraw(renderer);
        Assert.NotNull(own);
        Assert.True(own.Value.Surface.Cracks);
        Assert.DoesNotContain(_draws.Transparent, d => ReferenceEquals(d.Batch, batch) && d.Surface.Cracks);
        window.Interact(Action(window, Destroy));
        Frames(2);
        Assert.False(window.IsAlive());
        Assert.False(_draws.Draws(renderer));
        // Waiting past the rejoin delay shows that the batch does not take a destroyed window back
        // in.
        Frames(MeshBatch.RejoinFrames + 2);
        Assert.False(_draws.Draws(renderer));
        Assert.False(batch.IsMerged(renderer));
        _w.Settle();
    }

    [Fact]
    public void A_dented_panel_draws_its_own_dented_mesh_and_rejoins_with_the_dents()
    {
        var vehicle = _w.Vehicle();
        var batch = BatchOf(vehicle);
        Frames();
        var hood = MainRoadWorld.Part(vehicle, "Hood");
        var renderer = RendererOf(hood);
        var original = renderer.SharedMesh!;
        hood.Interact(Action(hood, Destroy));
        Frames();
        var dented = renderer.SharedMesh!;
        // The dent gives the renderer a new mesh and leaves the earlier one unchanged, which is
        // why the two can be compared vertex by vertex below.
        Assert.NotSame(original, dented);
        var own = OwnDraw(renderer);
        Assert.NotNull(own);
        Assert.Same(dented, own.Value.Mesh);
        Assert.True(own.Value.Surface.Deform);

        Frames(MeshBatch.RejoinFrames + 2);
        Assert.Same(batch, renderer.MergedInto);
        // Vertices are paired by index and the first pair that differs is used. An unmoved vertex
        // would prove nothing, since the undented merge had it too.
        var moved = dented.Vertices.Zip(original.Vertices).First(p => p.First != p.Second).First;
        Assert.True(MergedHasVertexAt(batch, InVehicleSpace(vehicle, renderer, moved)));
        // Dented panels keep the bent normals: they merge apart from the smooth paint.
        Assert.Contains(batch.Meshes.SelectMany(m => batch.SurfacesOf(m)), s => s.Deform);
        _w.Settle();
    }

    [Fact]
    public void An_opened_door_draws_on_its_own_while_it_swings_and_rejoins_open()
    {
        var vehicle = _w.Vehicle();
        var batch = BatchOf(vehicle);
        Frames();
        var door = MainRoadWorld.Part(vehicle, "DoorFrontL");
        var renderer = RendererOf(door);
        var glass = door.Transform.Find("DoorFrontLWindow")!.GameObject.GetComponent<MeshRenderer>()!;
        // Unlocked directly, so the test needs no lock picking before the Open action.
        door._isLocked = false;
        door.Interact(Action(door, Open));
        Frames();
        Assert.Null(renderer.MergedInto);
        Assert.Null(glass.MergedInto);
        // With the frame above this makes 11 of the swing's 15 frames, so the door is still moving
        // and must draw on its own.
        Frames(10);
        Assert.NotNull(OwnDraw(renderer));
        // The swing takes a quarter of a second (15 frames); then the door rests open.
        Frames(5 + MeshBatch.RejoinFrames);
        Assert.Same(batch, renderer.MergedInto);
        Assert.Same(batch, glass.MergedInto);
        // Worked out after the swing, with the door's open pose, so the merged mesh is compared
        // with where the door now is.
        var hinge = InVehicleSpace(vehicle, renderer, renderer.SharedMesh!.Vertices[0]);
        Assert.True(MergedHasVertexAt(batch, hinge));
    }

    [Fact]
    public void A_part_repainted_on_its_own_is_seen_in_its_new_colour_before_and_after_it_rejoins()
    {
        var vehicle = _w.Vehicle();
        var batch = BatchOf(vehicle);
        Frames();
        var mirror = MainRoadWorld.Part(vehicle, "MirrorL");
        var renderer = RendererOf(mirror);
        var green = new Color(0.1f, 0.7f, 0.2f);
        mirror.SetPartLook(new VehicleLookData { VehiclePartColor = green, VehicleColor = green }, true);
        Frames();
        Assert.Null(renderer.MergedInto);
        var own = OwnDraw(renderer);
        Assert.NotNull(own);
        // While the part draws on its own its colour is the surface tint; once merged it is found
        // in the vertex colours instead, as the last check shows.
        Assert.Equal(green, own.Value.Surface.Tint);
        Frames(MeshBatch.RejoinFrames + 2);
        Assert.Same(batch, renderer.MergedInto);
        Assert.Contains(Color32.FromColor(green), batch.Meshes.SelectMany(m => m.Colors));
    }
}
