/*
 * Turns the dimensions in a VehicleShape into a finished vehicle object: one static body mesh on
 * the root, with child objects for what can be taken off. Build drives a Model through fixed
 * steps, and nearly every removable piece goes through AddPart, which gives it mesh, collider,
 * outline and actions and appends it to a shared list. Lamps and loose-item places collect in two
 * more lists, and Finish hands everything to the VehicleObject, so it has to run last. Positions
 * are metres in the root's space: +Z is the nose, +X the right side, Y the height above the
 * ground.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;

namespace WrenchRunner.GameContent;

/// <summary>
/// Builds a parked-vehicle template from a <see cref="VehicleShape"/>: a painted body of boxes and
/// slanted panels, and every dismantlable part as its own object (mesh, box collider, outline and
/// <see cref="VehiclePartObject"/> with the tool, hold time and actions of its kind), the alarm lights,
/// the alarm sound, the loose-item places and the range trigger. Game thread, inside a template factory.
/// </summary>
internal static class VehicleModelBuilder
{
    /// <summary>Catalogue ids of the parts every model shares.</summary>
    internal const int BATTERY_ID = 6;
    internal const int RADIATOR_ID = 7;
    internal const int TIRE_ID = 10;
    internal const int BRAKE_DISC_ID = 11;
    internal const int BRAKE_PAD_ID = 12;
    internal const int RIM_ID = 13;
    internal const int PLATE_ID = 15;
    /// <summary>
    /// Goes with a null part class: AddPart then gives the part no steal action, tool or hold time.
    /// The bumpers use it.
    /// </summary>
    internal const int NO_RECORD_ID = -1;

    /// <summary>
    /// Radius of the trigger sphere around the vehicle's origin, not a distance from its bodywork.
    /// </summary>
    internal const float CHECKER_RADIUS = 6f;
    internal const float DOOR_OPEN_DEGREES = 68f;
    /// <summary>
    /// Serves the trunk lid too, with the opposite sign, because that lid extends backwards from
    /// its hinge while the hood extends forwards.
    /// </summary>
    internal const float HOOD_OPEN_DEGREES = 58f;
    internal const float HATCH_OPEN_DEGREES = 78f;
    /// <summary>
    /// Thickness in metres of the door, hood, trunk and hatch panels.
    /// </summary>
    internal const float PANEL = 0.06f;

    /// <summary>
    /// Beyond this distance (metres) a parked vehicle's wheels draw as coarse cylinders and its steering
    /// wheel not at all: the wheels are most of a vehicle's triangles, and the software rasteriser pays per triangle.
    /// </summary>
    internal const float FAR_DISTANCE = 18f;
    /// <summary>
    /// Corner count of the flat rim face only; the tyres have their own counts.
    /// </summary>
    private const int FAR_SEGMENTS = 8;
    /// <summary>
    /// Against 28 segments for the tyre seen from near.
    /// </summary>
    private const int FAR_TIRE_SEGMENTS = 12;

    /// <summary>
    /// Beyond this distance (metres) a parked vehicle is a few dozen pixels long: its tyres become 8-sided, its
    /// engine one box and its lamps their outer faces, and what is smaller than a pixel or under the hood
    /// (mirrors, plates, dashboard, battery, radiator) draws nothing.
    /// </summary>
    internal const float DISTANT_DISTANCE = 40f;
    private const int DISTANT_TIRE_SEGMENTS = 8;

    /// <summary>Tool, base hold time (s) and steal button of each kind of part.</summary>
    internal static (ToolType Tool, float Seconds, int StealAction) TuningFor(VehiclePartClassType type) => type switch
    {
        VehiclePartClassType.Door => (ToolType.Crowbar, 6f, ActionAssets.STEAL),
        VehiclePartClassType.Hood => (ToolType.Crowbar, 5f, ActionAssets.STEAL),
        VehiclePartClassType.Trunk => (ToolType.Crowbar, 5f, ActionAssets.STEAL),
        VehiclePartClassType.Mirror => (ToolType.Crowbar, 2f, ActionAssets.STEAL),
        VehiclePartClassType.Plate => (ToolType.Crowbar, 1.5f, ActionAssets.STEAL_SECOND_CROWBAR),
        VehiclePartClassType.Window => (ToolType.WindowSuctionCups, 4f, ActionAssets.STEAL_SUCTIONCUP),
        VehiclePartClassType.Engine => (ToolType.Wrench, 9f, ActionAssets.STEAL),
        VehiclePartClassType.Radiator => (ToolType.Wrench, 5f, ActionAssets.STEAL),
        VehiclePartClassType.Seat => (ToolType.Wrench, 4f, ActionAssets.STEAL),
        VehiclePartClassType.BrakeDisc => (ToolType.Wrench, 4f, ActionAssets.STEAL),
        VehiclePartClassType.BrakePad => (ToolType.Wrench, 2.5f, ActionAssets.STEAL),
        VehiclePartClassType.Rim => (ToolType.WheelWrench, 3f, ActionAssets.STEAL),
        VehiclePartClassType.Battery => (ToolType.Screwdriver, 3f, ActionAssets.STEAL_SCREWDRIVER),
        VehiclePartClassType.Light => (ToolType.Screwdriver, 2.5f, ActionAssets.STEAL_SCREWDRIVER),
        VehiclePartClassType.SteeringWheel => (ToolType.Screwdriver, 3f, ActionAssets.STEAL_SCREWDRIVER),
        VehiclePartClassType.Tire => (ToolType.WheelWrench, 4f, ActionAssets.STEAL_WHEELWRENCH),
        _ => (ToolType.Crowbar, 3f, ActionAssets.STEAL),
    };

    /// <summary>The id of the model-specific record of <paramref name="type"/> (100 x (vehicle id + 1) + class).</summary>
    internal static int ModelPartId(int vehicleId, VehiclePartClassType type) => 100 * (vehicleId + 1) + (int)type;

    /// <summary>
    /// The order of these calls fixes the order of the part list, so moving a step renumbers the
    /// parts after it. BuildBody has to come before Finish, which passes on the body renderer, and
    /// BuildLids before BuildInterior, which puts the seat's item place in front of the trunk's.
    /// </summary>
    public static GameObject Build(VehicleShape s, int vehicleId)
    {
        var root = new GameObject("Vehicle_" + s.Type);
        var model = new Model(root, s, vehicleId);
        model.BuildBody();
        model.BuildGlassHouse();
        model.BuildDoors();
        model.BuildLids();
        model.BuildEngineBay();
        model.BuildInterior();
        model.BuildWheels();
        model.BuildTrim();
        model.BuildChecker();
        model.Finish();
        return root;
    }

    /// <summary>The model under construction; parts are listed in the order they are made (their unique ids).</summary>
    private sealed class Model(GameObject root, VehicleShape s, int vehicleId)
    {
        /// <summary>
        /// Filled only by AddPart. The list itself, not a copy, goes to the VehicleObject in
        /// Finish.
        /// </summary>
        private readonly List<VehiclePartObject> _parts = new();
        /// <summary>
        /// One entry for each of the four lamps, pairing the lamp part with the glow object in
        /// front of it.
        /// </summary>
        private readonly List<AlarmLight> _lights = new();
        /// <summary>
        /// The seat's place comes first and the trunk's second; a hatchback has the seat's alone.
        /// </summary>
        private readonly List<StealableItemSpawnpoint> _itemPlaces = new();
        /// <summary>
        /// Null until BuildBody has run.
        /// </summary>
        private MeshRenderer? _body;

        private static readonly Color Chrome = new(0.62f, 0.64f, 0.67f);
        private static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
        private static readonly Color Fabric = new(0.16f, 0.15f, 0.15f);
        private static readonly Color EngineMetal = new(0.33f, 0.34f, 0.36f);
        private static readonly Color Trim = new(0.1f, 0.1f, 0.11f);

        /// <summary>
        /// Joins all fixed bodywork into one mesh, so nothing made here can be removed. The
        /// openings it leaves (engine bay, trunk, doorways, wheel arches) are filled by the later
        /// steps, which work out their edges from the same shape values.
        /// </summary>
        public void BuildBody()
        {
            var b = new MeshBuilder();
            float hw = s.HalfWidth, hl = s.HalfLength;
            // BuildEngineBay works out these two edges again with the same offsets; change them
            // together, or the engine and radiator will no longer sit in the middle and at the
            // front of the opening.
            float bayFront = hl - 0.22f, bayRear = s.CabinFront + 0.05f;
            // Floor slab under everything, up to the well, narrowed over the axles so the wheels stand in arches.
            float arch = s.WheelRadius + 0.07f, inset = hw - 0.3f;
            // Six cuts make five bands from tail to nose, and the odd ones (1 and 3) lie over the
            // axles. With a wheel radius of 0.3 and an axle at 1.3, arch is 0.37 and band 1 runs
            // from -1.67 to -0.93. The values have to ascend, so the axle must be further than
            // arch from both the middle and the end of the vehicle.
            float[] cuts = [-hl, -s.Axle - arch, -s.Axle + arch, s.Axle - arch, s.Axle + arch, hl];
            for (int i = 0; i < cuts.Length - 1; i++)
            {
                // Over an axle the slab is 0.3 m narrower on each side, which leaves the space the
                // wheels stand in.
                float w = i % 2 == 1 ? inset : hw;
                // Over an axle this is 5 cm below the top of the wheel. The value for the other
                // bands is not read, since only the odd ones draw the strip below.
                float bottom = i % 2 == 1 ? s.WheelRadius * 2f - 0.05f : s.Sill;
                Box(b, new Vector3(-w, s.Sill, cuts[i]), new Vector3(w, s.Well, cuts[i + 1]));
                // A full-width strip closes the arch from above. The Min keeps it at least 4 cm
                // thick when the wheel is taller than the well floor: radius 0.32 gives 0.59, and
                // with the well at 0.5 the strip starts at 0.46 instead.
                if (i % 2 == 1) Box(b, new Vector3(-hw, MathF.Min(bottom, s.Well - 0.04f), cuts[i]), new Vector3(hw, s.Well, cuts[i + 1]));
            }
            // Front panel, fenders round the engine bay.
            Box(b, new Vector3(-hw, s.Well, bayFront), new Vector3(hw, s.Belt - 0.04f, hl));
            // The fenders are 0.14 m wide and leave the bay open between them; the hood covers it
            // from above.
            Box(b, new Vector3(-hw, s.Well, bayRear), new Vector3(-hw + 0.14f, s.Belt, bayFront));
            Box(b, new Vector3(hw - 0.14f, s.Well, bayRear), new Vector3(hw, s.Belt, bayFront));
            // Scuttle between the bay and the windscreen.
            Box(b, new Vector3(-hw, s.Well, s.CabinFront - 0.05f), new Vector3(hw, s.Belt, bayRear));
            if (s.Hatchback)
            {
                // The cabin runs to the back: a low sill under the hatch.
                Box(b, new Vector3(-hw, s.Well, -hl), new Vector3(hw, s.Well + 0.12f, -hl + 0.16f));
            }
            else
            {
                // Edges of the open trunk. The four boxes below are its tail panel, its two side
                // walls and the wall towards the cabin, which is 0.1 m thick and centred on
                // CabinRear.
                float wellFront = s.CabinRear - 0.05f, wellRear = -hl + 0.2f;
                Box(b, new Vector3(-hw, s.Well, -hl), new Vector3(hw, s.Belt - 0.04f, wellRear));
                Box(b, new Vector3(-hw, s.Well, wellRear), new Vector3(-hw + 0.14f, s.Belt, wellFront));
                Box(b, new Vector3(hw - 0.14f, s.Well, wellRear), new Vector3(hw, s.Belt, wellFront));
                Box(b, new Vector3(-hw, s.Well, wellFront), new Vector3(hw, s.Belt, s.CabinRear + 0.05f));
            }
            // Sills under the doors and the rear quarters beside the cabin.
            Box(b, new Vector3(-hw, s.Well, s.CabinRear), new Vector3(-hw + 0.08f, s.Well + 0.1f, s.CabinFront));
            Box(b, new Vector3(hw - 0.08f, s.Well, s.CabinRear), new Vector3(hw, s.Well + 0.1f, s.CabinFront));
            // Roof and pillars.
            float roofT = 0.07f;
            Box(b, new Vector3(-hw + 0.06f, s.Roof - roofT, s.RoofRear), new Vector3(hw - 0.06f, s.Roof, s.RoofFront));
            // One pass for each side. The pillars stand 4 cm inside the body's side and end
            // halfway up the roof's thickness, so no gap shows where they meet it.
            foreach (float x in new[] { -hw + 0.04f, hw - 0.04f })
            {
                Strut(b, new Vector3(x, s.Belt, s.CabinFront), new Vector3(x, s.Roof - roofT / 2, s.RoofFront), 0.09f);
                Strut(b, new Vector3(x, s.Belt, s.CabinRear), new Vector3(x, s.Roof - roofT / 2, s.RoofRear), 0.12f);
                // The middle pillar is upright and stands at DoorSplit, behind the gap between the
                // front and rear doors.
                if (s.Doors == 4) Strut(b, new Vector3(x, s.Belt, DoorSplit), new Vector3(x, s.Roof - roofT / 2, DoorSplit), 0.1f);
            }
            // The renderer and the collider take the same mesh, so a change to any box above
            // changes both what is seen and what is hit.
            var mesh = b.ToMesh("Body_" + s.Type);
            _body = root.AddComponent<MeshRenderer>();
            _body.Set(mesh, Paint());
            var collider = root.AddComponent<MeshCollider>();
            collider.SetMesh(mesh);
        }

        /// <summary>Windscreen, rear window and the fixed side glass behind the doors.</summary>
        public void BuildGlassHouse()
        {
            // The glass is inset 6 cm on each side, in line with the edges of the roof slab.
            float hw = s.HalfWidth - 0.06f;
            // All the glass of a model shares one record id; the panes differ only by name and
            // place.
            var windowId = ModelPartId(vehicleId, VehiclePartClassType.Window);
            // The bottom edge lies at the belt and the top edge just under the roof, so the slope
            // follows from how far RoofFront lies behind CabinFront.
            Pane(root.Transform, "Windscreen", windowId, new Vector3(0f, s.Belt, s.CabinFront), new Vector3(0f, s.Roof - 0.05f, s.RoofFront), hw * 2f);
            // A hatchback's rear glass is made in BuildLids instead, as a child of the hatch, so
            // that it moves with it.
            if (!s.Hatchback)
            {
                Pane(root.Transform, "RearWindow", windowId, new Vector3(0f, s.Belt, s.CabinRear), new Vector3(0f, s.Roof - 0.05f, s.RoofRear), hw * 2f);
            }
            // Fixed side glass is for two-door bodies whose roof reaches back past the door.
            // DoorRear is then CabinRear + 0.3, so the lower edge runs from CabinRear + 0.27 to
            // CabinRear + 0.08; the pane is left out when RoofRear is 0.17 m or more ahead of
            // CabinRear, as its top edge would have no length.
            float front = DoorRear - 0.03f, rearTop = s.RoofRear + 0.1f;
            if (s.Doors == 2 && rearTop < front)
            {
                foreach (int side in new[] { -1, 1 })
                {
                    SidePane(root.Transform, side < 0 ? "RearSideWindowL" : "RearSideWindowR", windowId, side * (s.HalfWidth - 0.03f),
                        front, s.CabinRear + 0.08f, front, rearTop, Vector3.Zero);
                }
            }
        }

        /// <summary>
        /// Makes one or two doors on each side, each followed at once by its own glass, so a door
        /// and its window are neighbours in the part list.
        /// </summary>
        public void BuildDoors()
        {
            var doorId = ModelPartId(vehicleId, VehiclePartClassType.Door);
            var windowId = ModelPartId(vehicleId, VehiclePartClassType.Window);
            // Each span is a door's front edge, rear edge and row name, front edge first as the
            // larger z. Two rows leave a 6 cm gap around DoorSplit. The row name also chooses the
            // lockpick action: LOCKPICK_PREMIUM for front doors, LOCKPICK for rear ones.
            var spans = s.Doors == 4
                ? new[] { (s.CabinFront - 0.02f, DoorSplit + 0.03f, "Front"), (DoorSplit - 0.03f, DoorRear, "Rear") }
                : new[] { (s.CabinFront - 0.02f, DoorRear, "Front") };
            foreach (int side in new[] { -1, 1 })
            {
                foreach (var (front, rear, row) in spans)
                {
                    // Half a centimetre outside the body's side, so the outer face of the panel
                    // does not coincide with the bodywork.
                    float x = side * (s.HalfWidth + 0.005f);
                    // The pivot is the hinge: the door's front edge, at ground height. Keeping its
                    // y at 0 lets the panel and the glass under it use the shape's heights
                    // directly.
                    var pivot = new Vector3(x, 0f, front);
                    var b = new MeshBuilder();
                    // The panel extends from the hinge to a negative z, since rear is less than
                    // front.
                    Box(b, new Vector3(-PANEL / 2, s.Well + 0.02f, rear - front), new Vector3(PANEL / 2, s.Belt, 0f));
                    // A window frame rail on top of the panel.
                    var door = AddPart(root.Transform, $"Door{row}{(side < 0 ? "L" : "R")}", doorId, pivot, b.ToMesh("Door"), [Paint()],
                        VehiclePartClassType.Door, p =>
                        {
                            p._canBeClosed = true;
                            // The panel lies behind its hinge, so a positive turn about Y swings
                            // it to -X and a negative one to +X. The sign by side therefore opens
                            // both doors outwards.
                            p._rotationAfterOpened = new Vector3(0f, side < 0 ? DOOR_OPEN_DEGREES : -DOOR_OPEN_DEGREES, 0f);
                            // Points from the door towards the middle of the vehicle, hence the
                            // sign opposite to side.
                            p._meshDestroyVector = new Vector3(-side * 0.3f, 0.05f, 0f);
                            p._targetRotationAfterDismantle = new Vector3(0f, 0f, 90f);
                        }, ActionAssets.DESTROY, ActionAssets.OPEN, ActionAssets.CLOSE, row == "Front" ? ActionAssets.LOCKPICK_PREMIUM : ActionAssets.LOCKPICK);
                    // The door's glass rides with the door and goes when the door is taken.
                    float length = rear - front;
                    // Measured from the hinge. A front door's glass starts where the windscreen
                    // ends at the roof: with front at 0.88 and RoofFront at 0.4 that is -0.42,
                    // which gives the edge the windscreen's slope. A rear door's glass starts
                    // straight above its front edge.
                    float topFront = row == "Front" ? s.RoofFront - front + 0.06f : 0f;
                    // Both values are normally negative, so Max picks the one nearer the hinge and
                    // the glass passes neither the door's rear edge nor the roof's. A length of
                    // -1.1 against a roof end at -1.58 gives -1.1, then -1.08 with the margin.
                    float topRear = MathF.Max(length, s.RoofRear - front) + 0.02f;
                    // As a child of the door the pane sits at the door's own origin; SidePane
                    // ignores the x given here.
                    var glass = SidePane(door.Transform, door.Name + "Window", windowId, 0f, -0.04f, length + 0.04f, topFront, topRear, Vector3.Zero);
                    door._objectsToDestroyAfterDismantle = [glass.GameObject];
                }
            }
        }

        /// <summary>
        /// Hood and trunk lid lie flat at belt height and turn about the edge nearest the cabin; a
        /// hatch hangs from the roof. The mesh is laid out from that edge in each case, so the
        /// pivot doubles as the hinge.
        /// </summary>
        public void BuildLids()
        {
            float hw = s.HalfWidth;
            var hoodId = ModelPartId(vehicleId, VehiclePartClassType.Hood);
            // 3 cm less than the bay's rear edge in BuildBody, so the closed hood rests on the
            // scuttle and leaves no slit.
            float bayRear = s.CabinFront + 0.02f;
            var hb = new MeshBuilder();
            // The subtraction makes the front edge end 2 cm short of the nose, wherever the hinge
            // lies.
            Box(hb, new Vector3(-hw + 0.02f, 0f, 0f), new Vector3(hw - 0.02f, PANEL, s.HalfLength - 0.02f - bayRear));
            AddPart(root.Transform, "Hood", hoodId, new Vector3(0f, s.Belt, bayRear), hb.ToMesh("Hood"), [Paint()], VehiclePartClassType.Hood, p =>
            {
                p._canBeClosed = true;
                // The hood extends towards +Z, so it takes a negative turn about X to lift its
                // front edge.
                p._rotationAfterOpened = new Vector3(-HOOD_OPEN_DEGREES, 0f, 0f);
                p._meshDestroyVector = new Vector3(0f, -0.3f, 0f);
                p._targetRotationAfterDismantle = new Vector3(90f, 0f, 0f);
            }, ActionAssets.DESTROY, ActionAssets.OPEN, ActionAssets.CLOSE, ActionAssets.LOCKPICK);

            var trunkId = ModelPartId(vehicleId, VehiclePartClassType.Trunk);
            var tb = new MeshBuilder();
            if (s.Hatchback)
            {
                // Hangs from a hinge 4 cm below the roof. Its lower edge comes to Well + 0.16,
                // which is 4 cm above the top of the sill BuildBody makes for a hatchback.
                Box(tb, new Vector3(-hw + 0.06f, -(s.Roof - s.Well - 0.2f), -PANEL), new Vector3(hw - 0.06f, 0f, 0f));
                var hatch = AddPart(root.Transform, "Hatch", trunkId, new Vector3(0f, s.Roof - 0.04f, -s.HalfLength + 0.02f), tb.ToMesh("Hatch"), [Paint()],
                    VehiclePartClassType.Trunk, p =>
                    {
                        p._canBeClosed = true;
                        // The panel hangs downwards, so a positive turn about X swings its lower
                        // edge back and up.
                        p._rotationAfterOpened = new Vector3(HATCH_OPEN_DEGREES, 0f, 0f);
                        p._meshDestroyVector = new Vector3(0f, 0f, 0.3f);
                        p._targetRotationAfterDismantle = new Vector3(0f, 0f, 0f);
                    }, ActionAssets.DESTROY, ActionAssets.OPEN, ActionAssets.CLOSE, ActionAssets.LOCKPICK);
                var glassId = ModelPartId(vehicleId, VehiclePartClassType.Window);
                // Heights are relative to the hinge: the lower edge comes to Belt - 0.02. The
                // panel has no opening for a window, so the glass is set 2 cm outside its outer
                // face to be seen.
                var glass = Pane(hatch.Transform, "HatchWindow", glassId, new Vector3(0f, -(s.Roof - s.Belt) + 0.02f, -PANEL - 0.02f),
                    new Vector3(0f, -0.1f, -PANEL - 0.02f), (hw - 0.14f) * 2f);
                // The glass is a child of the hatch and is listed to go with it, as with the
                // doors.
                hatch._objectsToDestroyAfterDismantle = [glass.GameObject];
            }
            else
            {
                float front = s.CabinRear - 0.02f;
                // Runs backwards from the hinge and ends 2 cm short of the tail.
                Box(tb, new Vector3(-hw + 0.02f, 0f, -(front + s.HalfLength - 0.02f)), new Vector3(hw - 0.02f, PANEL, 0f));
                AddPart(root.Transform, "TrunkLid", trunkId, new Vector3(0f, s.Belt, front), tb.ToMesh("TrunkLid"), [Paint()], VehiclePartClassType.Trunk, p =>
                {
                    p._canBeClosed = true;
                    p._rotationAfterOpened = new Vector3(HOOD_OPEN_DEGREES, 0f, 0f);
                    p._meshDestroyVector = new Vector3(0f, -0.3f, 0f);
                    p._targetRotationAfterDismantle = new Vector3(90f, 0f, 0f);
                }, ActionAssets.DESTROY, ActionAssets.OPEN, ActionAssets.CLOSE, ActionAssets.LOCKPICK);
                // 2 cm above the trunk floor and midway between the lid's hinge and the tail. Made
                // only in this branch, so a hatchback has no trunk place.
                var place = new GameObject("TrunkItemPlace", root.Transform);
                place.Transform.LocalPosition = new Vector3(0.25f, s.Well + 0.02f, (front - s.HalfLength) / 2f);
                _itemPlaces.Add(new StealableItemSpawnpoint(place.Transform, 1));
            }
        }

        /// <summary>
        /// Stands the engine, battery and radiator on the well floor. Their pivots are at their
        /// undersides, so each mesh starts at y = 0.
        /// </summary>
        public void BuildEngineBay()
        {
            float bayRear = s.CabinFront + 0.05f, bayFront = s.HalfLength - 0.22f;
            float mid = (bayRear + bayFront) / 2f;
            var engine = new MeshBuilder();
            Box(engine, new Vector3(-0.36f, 0f, -0.3f), new Vector3(0.36f, 0.3f, 0.3f));
            Box(engine, new Vector3(-0.3f, 0.3f, -0.24f), new Vector3(0.3f, 0.36f, 0.18f));
            // Three ribs on top of the engine, dropped from its distant mesh.
            foreach (float x in new[] { -0.2f, 0f, 0.2f }) Box(engine, new Vector3(x - 0.04f, 0.36f, -0.2f), new Vector3(x + 0.04f, 0.4f, 0.12f));
            var enginePart = AddPart(root.Transform, "Engine", ModelPartId(vehicleId, VehiclePartClassType.Engine), new Vector3(-0.1f, s.Well, mid), engine.ToMesh("Engine"),
                [Lit(EngineMetal, 0.6f)], VehiclePartClassType.Engine, p => p._meshDestroyVector = new Vector3(0.1f, -0.2f, 0.1f), ActionAssets.DESTROY);
            // One box as tall as the two lower blocks together replaces the whole engine at the
            // greatest distance.
            var block = new MeshBuilder();
            Box(block, new Vector3(-0.36f, 0f, -0.3f), new Vector3(0.36f, 0.36f, 0.3f));
            DistantStandIn(enginePart, block.ToMesh("EngineDistant"));
            var battery = new MeshBuilder();
            Box(battery, new Vector3(-0.13f, 0f, -0.09f), new Vector3(0.13f, 0.2f, 0.09f));
            Box(battery, new Vector3(-0.1f, 0.2f, -0.02f), new Vector3(-0.06f, 0.23f, 0.02f));
            Box(battery, new Vector3(0.06f, 0.2f, -0.02f), new Vector3(0.1f, 0.23f, 0.02f));
            // The battery's outer side comes to HalfWidth - 0.25, which is 11 cm clear of the
            // fender.
            var batteryPart = AddPart(root.Transform, "Battery", BATTERY_ID, new Vector3(s.HalfWidth - 0.38f, s.Well, mid - 0.1f), battery.ToMesh("Battery"),
                [Lit(new Color(0.12f, 0.16f, 0.2f), 0.3f)], VehiclePartClassType.Battery, null, ActionAssets.DESTROY);
            DistantStandIn(batteryPart, new Mesh("BatteryDistant"));
            var radiator = new MeshBuilder();
            Box(radiator, new Vector3(-s.HalfWidth + 0.3f, 0f, -0.04f), new Vector3(s.HalfWidth - 0.3f, 0.3f, 0.04f));
            // The radiator stands across the bay, 0.1 m behind its front edge.
            var radiatorPart = AddPart(root.Transform, "Radiator", RADIATOR_ID, new Vector3(0f, s.Well, bayFront - 0.1f), radiator.ToMesh("Radiator"),
                [Lit(new Color(0.24f, 0.25f, 0.27f), 0.4f)], VehiclePartClassType.Radiator, null, ActionAssets.DESTROY);
            DistantStandIn(radiatorPart, new Mesh("RadiatorDistant"));
        }

        public void BuildInterior()
        {
            // Seats, item place and steering wheel are all measured back from the front of the
            // cabin, so a longer cabin adds room behind the seats, not before them.
            float seatZ = s.CabinFront - 0.75f;
            foreach (int side in new[] { -1, 1 })
            {
                var seat = new MeshBuilder();
                Box(seat, new Vector3(-0.24f, 0f, -0.22f), new Vector3(0.24f, 0.14f, 0.26f));
                // The backrest leans back 0.1 m over a height of 0.58 m, about 10 degrees. It is
                // 0.46 m wide and 0.12 m deep, which is why Strut gets a separate depth.
                Strut(seat, new Vector3(0f, 0.1f, -0.26f), new Vector3(0f, 0.68f, -0.36f), 0.46f, 0.12f);
                AddPart(root.Transform, side < 0 ? "SeatL" : "SeatR", ModelPartId(vehicleId, VehiclePartClassType.Seat),
                    new Vector3(side * 0.42f, s.Well, seatZ), seat.ToMesh("Seat"), [Lit(Fabric, 0.05f)], VehiclePartClassType.Seat,
                    p => p._meshDestroyVector = new Vector3(0f, -0.2f, 0.1f), ActionAssets.DESTROY);
            }
            var place = new GameObject("SeatItemPlace", root.Transform);
            // Over the right-hand seat, as the steering wheel is on the left, and 1 cm above the
            // top of the cushion at Well + 0.14.
            place.Transform.LocalPosition = new Vector3(0.42f, s.Well + 0.15f, seatZ + 0.05f);
            // Inserted at the front because BuildLids may already have added the trunk's place.
            // The numbers given to the two places, 0 and 1, then agree with their positions in the
            // list.
            _itemPlaces.Insert(0, new StealableItemSpawnpoint(place.Transform, 0));

            var dash = new MeshBuilder();
            Box(dash, new Vector3(-s.HalfWidth + 0.1f, 0f, -0.2f), new Vector3(s.HalfWidth - 0.1f, 0.22f, 0.05f));
            // Not made by AddPart: the dashboard has no collider or actions and is not in the part
            // list, so it cannot be taken.
            var dashObject = new GameObject("Dashboard", root.Transform);
            dashObject.Transform.LocalPosition = new Vector3(0f, s.Belt - 0.2f, s.CabinFront - 0.12f);
            dashObject.AddComponent<MeshRenderer>().Set(dash.ToMesh("Dashboard"), Lit(Trim, 0.1f)).DistantMesh = new Mesh("DashboardDistant");

            var wheel = new MeshBuilder();
            // A cylinder's axis is Y, so a quarter turn about X makes the wheel face along the
            // vehicle.
            wheel.Append(PrimitiveMeshes.Cylinder(0.19f, 0.035f, 20), Matrix4x4.CreateRotationX(MathF.PI / 2f));
            // The column is shifted by half its 0.16 m length, so it starts in the plane of the
            // wheel and runs forwards.
            wheel.Append(PrimitiveMeshes.Cylinder(0.04f, 0.16f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.08f));
            var steering = AddPart(root.Transform, "SteeringWheel", ModelPartId(vehicleId, VehiclePartClassType.SteeringWheel),
                new Vector3(-0.42f, s.Belt - 0.02f, s.CabinFront - 0.42f), wheel.ToMesh("SteeringWheel"), [Lit(Trim, 0.3f)], VehiclePartClassType.SteeringWheel,
                p => p._targetRotationAfterDismantle = new Vector3(0f, 0f, 0f), ActionAssets.DESTROY);
            // AddPart sets only the position, so the tilt is applied afterwards; the box collider
            // is on the same object and turns with it.
            steering.Transform.LocalRotation = MathUtil.FromEulerDegrees(-25f, 0f, 0f);
            // Behind the windscreen at a distance it is a few pixels: not drawn there.
            FarStandIn(steering, new Mesh("SteeringWheelFar"));
        }

        /// <summary>
        /// Each wheel in four parts that come off from the outside in: the tyre (whose collider is a little
        /// wider than the rim, so it is aimed at first), the rim, the brake pad's caliper clamped on the
        /// outer face of the disc, and the brake disc.
        /// </summary>
        public void BuildWheels()
        {
            // The hub is one wheel radius above the ground, so the tyres just touch y = 0. Discs,
            // rims and tyres are sized as fractions of this radius, but their widths are fixed.
            float r = s.WheelRadius;
            foreach (float z in new[] { s.Axle, -s.Axle })
            {
                foreach (int side in new[] { -1, 1 })
                {
                    // The wheel's centre plane is 0.1 m inside the body's side. With a tyre 0.24 m
                    // wide, the outer face stands 2 cm proud of it.
                    float x = side * (s.HalfWidth - 0.1f);
                    var disc = new MeshBuilder();
                    // The quarter turn about Z lays the cylinder's axis across the vehicle, as for
                    // the rim and tyre below.
                    disc.Append(PrimitiveMeshes.Cylinder(r * 0.56f, 0.04f, 24), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
                    disc.Append(PrimitiveMeshes.Cylinder(r * 0.18f, 0.08f, 12), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
                    // Front or rear, then left or right: "FL" to "RR". It keeps the object names
                    // of the four wheels apart.
                    string tag = (z > 0 ? "F" : "R") + (side < 0 ? "L" : "R");
                    // Set 3 cm inboard, so the disc's outer face lies 1 cm inside the wheel's
                    // centre plane. With no extra actions given, stealing is all it offers.
                    var brakeDisc = AddPart(root.Transform, "BrakeDisc" + tag, BRAKE_DISC_ID, new Vector3(x - side * 0.03f, r, z), disc.ToMesh("BrakeDisc"),
                        [Lit(new Color(0.5f, 0.47f, 0.44f), 0.7f)], VehiclePartClassType.BrakeDisc, null);
                    // From afar the wheel in front hides the disc and the caliper: they draw nothing there.
                    FarStandIn(brakeDisc, new Mesh("BrakeDiscFar"));
                    // The caliper grips the disc's rear edge at hub height, where a player standing beside the
                    // wheel sees it under the wheel arch; its outer half stands in front of the disc's face.
                    var caliper = new MeshBuilder();
                    Box(caliper, new Vector3(-0.03f, -r * 0.16f, -r * 0.1f), new Vector3(0.03f, r * 0.16f, r * 0.1f));
                    // The caliper reaches 2.5 cm outside the wheel's centre plane, 3.5 cm in front
                    // of the disc's face. It covers 0.3 to 0.5 of the radius behind the hub,
                    // inside the disc's edge at 0.56.
                    var pad = AddPart(root.Transform, "BrakePad" + tag, BRAKE_PAD_ID, new Vector3(x - side * 0.005f, r, z - r * 0.4f),
                        caliper.ToMesh("BrakePad"), [Lit(new Color(0.62f, 0.16f, 0.12f), 0.5f)], VehiclePartClassType.BrakePad, null, ActionAssets.DESTROY);
                    FarStandIn(pad, new Mesh("BrakePadFar"));
                    var rim = new MeshBuilder();
                    // The tyre is a solid cylinder without a hole, so the rim shows only because
                    // it is 1 cm wider, 5 mm on each side. A wider tyre would hide it.
                    rim.Append(PrimitiveMeshes.Cylinder(r * 0.62f, 0.25f, 20), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
                    for (int spoke = 0; spoke < 5; spoke++)
                    {
                        float a = spoke * MathF.Tau / 5f;
                        // The five blocks sit 72 degrees apart, the first straight above the hub.
                        // Being 2 cm thick and centred at 0.128, they reach 0.138 from the centre
                        // plane, while the rim's face is at 0.125.
                        var at = new Vector3(side * 0.128f, MathF.Cos(a) * r * 0.36f, MathF.Sin(a) * r * 0.36f);
                        rim.Append(PrimitiveMeshes.Box(new Vector3(0.02f, r * 0.12f, r * 0.12f)), Matrix4x4.CreateTranslation(at));
                    }
                    var rimPart = AddPart(root.Transform, "Rim" + tag, RIM_ID, new Vector3(x, r, z), rim.ToMesh("Rim"), [Lit(Chrome, 0.8f)], VehiclePartClassType.Rim,
                        p =>
                        {
                            p._meshDestroyVector = new Vector3(side * 0.08f, 0f, 0f);
                            p._targetRotationAfterDismantle = new Vector3(0f, 0f, 90f);
                        }, ActionAssets.DESTROY);
                    // At 0.125 the flat face lies where the rim's real face is, 5 mm outside the
                    // far tyre, so the solid tyre does not cover it.
                    FarStandIn(rimPart, RimFace(r * 0.62f, side * 0.125f, side));
                    var tire = new MeshBuilder();
                    tire.Append(PrimitiveMeshes.Cylinder(r, 0.24f, 28), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
                    var wheel = AddPart(root.Transform, "Wheel" + tag, TIRE_ID, new Vector3(x, r, z), tire.ToMesh("Wheel"), [Lit(Rubber, 0.1f)],
                        VehiclePartClassType.Tire, p =>
                        {
                            p._meshDestroyVector = new Vector3(0f, -0.12f, 0f);
                            p._targetRotationAfterDismantle = new Vector3(0f, 0f, 90f);
                        }, ActionAssets.DESTROY);
                    FarStandIn(wheel, Turned(PrimitiveMeshes.Cylinder(r, 0.24f, FAR_TIRE_SEGMENTS), "WheelFar"));
                    DistantStandIn(wheel, Turned(PrimitiveMeshes.Cylinder(r, 0.24f, DISTANT_TIRE_SEGMENTS), "WheelDistant"));
                    var wheelBox = wheel.GetComponent<BoxCollider>()!;
                    // AddPart took the box from the mesh, 0.24 m wide. Widened to 0.28 it reaches
                    // 0.14 from the centre plane, just past the rim's blocks at 0.138. Without
                    // this the rim would be hit first through a mounted tyre.
                    wheelBox.Size = wheelBox.Size with { X = 0.28f };
                }
            }
        }

        /// <summary>
        /// Makes the lamps, bumper and plate of each end, then the mirrors. The end value, 1 for
        /// the nose and -1 for the tail, multiplies the z offsets so that one set of numbers serves
        /// both.
        /// </summary>
        public void BuildTrim()
        {
            float hw = s.HalfWidth, hl = s.HalfLength;
            var lightId = ModelPartId(vehicleId, VehiclePartClassType.Light);
            foreach (int end in new[] { 1, -1 })
            {
                foreach (int side in new[] { -1, 1 })
                {
                    var lamp = new MeshBuilder();
                    Box(lamp, new Vector3(-0.16f, -0.06f, -0.03f), new Vector3(0.16f, 0.06f, 0.03f));
                    bool head = end > 0;
                    var color = head ? new Color(0.95f, 0.95f, 0.85f) : new Color(0.75f, 0.08f, 0.06f);
                    // Lamps straddle the end of the body: centred 2 cm outside it and 6 cm deep,
                    // so about a centimetre is sunk in.
                    var light = AddPart(root.Transform, (head ? "HeadLight" : "TailLight") + (side < 0 ? "L" : "R"), lightId,
                        new Vector3(side * (hw - 0.32f), s.Belt - 0.16f, end * (hl + 0.02f)), lamp.ToMesh("Lamp"),
                        [Emissive(color, color * 0.35f)], VehiclePartClassType.Light, null, ActionAssets.DESTROY);
                    var face = new MeshBuilder();
                    float z = end * 0.03f;
                    // Just the outer face of the lamp, in place of all six sides of the box.
                    face.AddQuad(new Vector3(-0.16f, -0.06f, z), new Vector3(0.16f, -0.06f, z), new Vector3(0.16f, 0.06f, z), new Vector3(-0.16f, 0.06f, z), new Vector3(0f, 0f, end));
                    DistantStandIn(light, face.ToMesh("LampDistant"));
                    // Created inactive, so a new vehicle shows no warning light. As a child of the
                    // lamp it moves with it.
                    var glow = new GameObject("AlarmLight", light.Transform, active: false);
                    // The glow box covers 4 to 6 cm from the lamp's centre, in front of the lamp's
                    // face at 3 cm, and is 1 cm larger all round, so it hides the lamp while it is
                    // active.
                    glow.Transform.LocalPosition = new Vector3(0f, 0f, end * 0.05f);
                    glow.AddComponent<MeshRenderer>(m =>
                    {
                        m.Set(PrimitiveMeshes.Box(new Vector3(0.34f, 0.14f, 0.02f)), Emissive(new Color(1f, 0.6f, 0.1f), new Color(1f, 0.55f, 0.05f)));
                        // The highlight for the lamp part is thus not drawn round the glow in
                        // front of it.
                        m.ReceivesOutline = false;
                    });
                    glow.AddComponent<PointLight>(l =>
                    {
                        l.Color = new Color(1f, 0.6f, 0.15f);
                        l.Intensity = 1.6f;
                        l.Range = 5f;
                    });
                    _lights.Add(new AlarmLight(light, glow));
                }
                var bumper = new MeshBuilder();
                Box(bumper, new Vector3(-hw - 0.02f, -0.1f, -0.09f), new Vector3(hw + 0.02f, 0.1f, 0.09f));
                // The null class leaves the bumper without a steal action, and as no extra actions
                // are passed either, AddPart falls back to DESTROY alone.
                AddPart(root.Transform, end > 0 ? "FrontBumper" : "RearBumper", NO_RECORD_ID, new Vector3(0f, s.Sill + 0.08f, end * (hl + 0.05f)),
                    bumper.ToMesh("Bumper"), [Lit(Trim, 0.25f)], null, p => p._meshDestroyVector = new Vector3(0f, 0.05f, -end * 0.35f));
                var plate = new MeshBuilder();
                Box(plate, new Vector3(-0.26f, -0.065f, -0.01f), new Vector3(0.26f, 0.065f, 0.01f));
                // The bumper's outer face is 0.14 m beyond the body and the plate is 2 cm thick,
                // so at 0.15 its back lies exactly on the bumper. Moving or deepening the bumper
                // means moving the plate.
                var platePart = AddPart(root.Transform, end > 0 ? "FrontPlate" : "RearPlate", PLATE_ID, new Vector3(0f, s.Sill + 0.09f, end * (hl + 0.15f)),
                    plate.ToMesh("Plate"), [Lit(new Color(0.92f, 0.9f, 0.78f), 0.3f)], VehiclePartClassType.Plate, null);
                DistantStandIn(platePart, new Mesh("PlateDistant"));
            }
            var mirrorId = ModelPartId(vehicleId, VehiclePartClassType.Mirror);
            foreach (int side in new[] { -1, 1 })
            {
                var mirror = new MeshBuilder();
                Box(mirror, new Vector3(-0.02f, -0.02f, -0.04f), new Vector3(side * 0.05f, 0.02f, 0.04f));
                Box(mirror, new Vector3(side * 0.05f - 0.06f, -0.07f, -0.06f), new Vector3(side * 0.05f + 0.08f, 0.07f, 0.04f));
                // Mirrors take the body paint and hang just outside the doors, near their front
                // edge and a little above the belt.
                var mirrorPart = AddPart(root.Transform, side < 0 ? "MirrorL" : "MirrorR", mirrorId, new Vector3(side * (hw + 0.03f), s.Belt + 0.08f, s.CabinFront - 0.12f),
                    mirror.ToMesh("Mirror"), [Paint()], VehiclePartClassType.Mirror, null, ActionAssets.DESTROY);
                DistantStandIn(mirrorPart, new Mesh("MirrorDistant"));
            }
        }

        public void BuildChecker()
        {
            // The sphere encloses the whole vehicle, so its layer keeps it out of raycasts that
            // would otherwise meet it before the parts inside.
            var checker = new GameObject(nameof(PlayerChecker), root.Transform) { Layer = Engine.LayerMask.IgnoreRaycastLayer };
            checker.AddComponent<SphereCollider>(c =>
            {
                c.Radius = CHECKER_RADIUS;
                // A trigger reports who enters without blocking them; a solid sphere would keep
                // the player 6 m away.
                c.IsTrigger = true;
            });
            checker.AddComponent<PlayerChecker>();
        }

        public void Finish()
        {
            // The parts that stay in place draw as a few merged meshes; one that is taken, opened or damaged leaves them.
            root.AddComponent<MeshBatch>(b =>
            {
                // Both distances are given to the batch here, while the meshes to switch to were
                // set on each part's renderer by FarStandIn and DistantStandIn.
                b.FarDistance = FAR_DISTANCE;
                b.DistantDistance = DISTANT_DISTANCE;
            });
            // Made before the VehicleObject, which receives it below. The clip is set to loop, so
            // once started it sounds until it is stopped.
            var siren = root.AddComponent<AudioSource>(a =>
            {
                a.Clip = VehicleSounds.AlarmClip;
                a.Loop = true;
                a.Volume = 0.8f;
                a.OutputGroup = AudioSystem.Of(root.World).Mixer.Sfx;
            });
            root.AddComponent<VehicleObject>(v =>
            {
                // Parts and item places are passed as the lists themselves and the lights as a new
                // array, so a lamp added to _lights after this point would not reach the vehicle.
                v._vehicleParts = _parts;
                v._stealableItemsSpawnpoints = _itemPlaces;
                v._alarmSound = siren;
                v._vehicleMesh = _body;
                v._alarmLights = _lights.ToArray();
                v._vehicleId = vehicleId;
            });
        }

        /// <summary>
        /// The z where the last door ends. Two-door bodies keep 0.3 m behind it for the fixed side
        /// glass, four-door ones only 0.15 m.
        /// </summary>
        private float DoorRear => s.CabinRear + (s.Doors == 4 ? 0.15f : 0.3f);

        /// <summary>
        /// 5 cm behind the middle of the door opening, which makes front doors a little longer.
        /// With CabinFront 0.9 and CabinRear -1.05 on four doors, DoorRear is -0.9 and the split
        /// -0.05: the front door is 0.90 m long and the rear one 0.82 m.
        /// </summary>
        private float DoorSplit => (s.CabinFront + DoorRear) / 2f - 0.05f;

        /// <summary>The coarse mesh the part draws as, merged, beyond <see cref="FAR_DISTANCE"/>.</summary>
        private static void FarStandIn(VehiclePartObject part, Mesh far) => part.GetComponent<MeshRenderer>()!.FarMesh = far;

        /// <summary>The coarsest mesh the part draws as, merged, beyond <see cref="DISTANT_DISTANCE"/>.</summary>
        private static void DistantStandIn(VehiclePartObject part, Mesh distant) => part.GetComponent<MeshRenderer>()!.DistantMesh = distant;

        /// <summary>
        /// The rim's far stand-in: only its outer face, a flat polygon at <paramref name="x"/> facing out to
        /// <paramref name="side"/>; the tyre around it hides the rest from afar.
        /// </summary>
        private static Mesh RimFace(float radius, float x, int side)
        {
            // A fan of eight triangles around a centre vertex, all with the same outward normal so
            // that it is lit as a flat plate.
            var b = new MeshBuilder();
            var normal = new Vector3(side, 0f, 0f);
            int centre = b.AddVertex(new Vector3(x, 0f, 0f), normal, new Vector2(0.5f, 0.5f));
            // The loop runs one step past the last corner: the ninth vertex repeats the first
            // one's position, so the triangles can use i and i + 1 without wrapping round.
            for (int i = 0; i <= FAR_SEGMENTS; i++)
            {
                float a = i * MathF.Tau / FAR_SEGMENTS;
                b.AddVertex(new Vector3(x, MathF.Cos(a) * radius, MathF.Sin(a) * radius), normal, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            // The normal is passed along so that one loop serves both sides of the vehicle,
            // although they face opposite ways.
            for (int i = 0; i < FAR_SEGMENTS; i++) b.AddOrientedTriangle(centre, centre + 1 + i, centre + 2 + i, normal);
            return b.ToMesh("RimFar");
        }

        /// <summary>A wheel-like cylinder turned onto the vehicle's side axis, as the wheel parts are built.</summary>
        private static Mesh Turned(Mesh cylinder, string name)
        {
            var b = new MeshBuilder();
            b.Append(cylinder, Matrix4x4.CreateRotationZ(MathF.PI / 2f));
            return b.ToMesh(name);
        }

        private VehiclePartObject AddPart(Transform parent, string name, int partId, Vector3 pivot, Mesh mesh, Material[] materials,
            VehiclePartClassType? kind, Action<VehiclePartObject>? configure, params int[] extraActions)
        {
            var part = new GameObject(name, parent);
            part.Transform.LocalPosition = pivot;
            part.AddComponent<MeshRenderer>().Set(mesh, materials);
            var bounds = mesh.Bounds;
            part.AddComponent<BoxCollider>(c =>
            {
                c.Center = bounds.Center;
                // At least 4 cm along each axis, so thin parts are easier to aim at: a side
                // window's mesh is 2.4 cm thick and a plate's 2 cm. The centre stays that of the
                // mesh.
                c.Size = Vector3.Max(bounds.Size, new Vector3(0.04f));
            });
            part.AddComponent<Outline>(o =>
            {
                o.OutlineColor = new Color(1f, 0.78f, 0.25f);
                o.OutlineWidth = 3f;
            });
            // The kind's steal action comes first, then the caller's extras in the order given.
            var actions = new List<int>();
            if (kind is { } k)
            {
                var tuning = TuningFor(k);
                actions.Add(tuning.StealAction);
            }
            actions.AddRange(extraActions);
            // Keeps a part without a class from ending up with an empty action list.
            if (kind is null && actions.Count == 0) actions.Add(ActionAssets.DESTROY);
            var component = part.AddComponent<VehiclePartObject>(p =>
            {
                p._partId = partId;
                p._interactionActions = ActionAssets.List(actions.ToArray());
                if (kind is { } k)
                {
                    var tuning = TuningFor(k);
                    p._toolTypeNeededToDismantle = tuning.Tool;
                    p._baseTimeToDismantle = tuning.Seconds;
                }
                // Doors alone get the hack action; it is held in its own field, apart from the
                // list above.
                if (kind == VehiclePartClassType.Door) p._hackInteractionAction = ActionAssets.Get(ActionAssets.HACK);
                // A default only: configure runs after it and may replace it, as doors, rims,
                // tyres and the hatch do. Anything set after that call would override the caller's
                // choice.
                p._targetRotationAfterDismantle = new Vector3(90f, 0f, 0f);
                configure?.Invoke(p);
            });
            // The position in this list follows creation order, so a child pane comes after the
            // door or hatch it belongs to.
            _parts.Add(component);
            return component;
        }

        /// <summary>A slanted pane of glass from a bottom edge centre to a top edge centre, <paramref name="width"/> wide.</summary>
        private VehiclePartObject Pane(Transform parent, string name, int windowId, Vector3 bottom, Vector3 top, float width)
        {
            // Only the y and z differences count; both edges are taken to share one x. For a
            // windscreen that rises 0.45 m and runs back 0.5 m, the pane is 0.67 m long and tilts
            // 48 degrees.
            var d = top - bottom;
            float length = d.Length();
            var b = new MeshBuilder();
            // The box is first lifted so that its lower edge lies at the origin, then tilted about
            // that edge. In the other order it would swing round its middle and leave the belt
            // line.
            b.Append(PrimitiveMeshes.Box(new Vector3(width, length, 0.025f)),
                Matrix4x4.CreateTranslation(0f, length / 2f, 0f) * Matrix4x4.CreateRotationX(MathF.Atan2(d.Z, d.Y)));
            return AddPart(parent, name, windowId, bottom, b.ToMesh("Pane"), [Glass()], VehiclePartClassType.Window, null, ActionAssets.DESTROY);
        }

        /// <summary>A side window in the x plane: bottom edge from z0 to z1 at the belt, top edge from t0 to t1 under the roof (z relative to the pivot).</summary>
        private VehiclePartObject SidePane(Transform parent, string name, int windowId, float x, float z0, float z1, float t0, float t1, Vector3 offset)
        {
            // Heights count from the ground, not from the pivot, so the parent has to stand at y =
            // 0, as the root and the doors do.
            float y0 = s.Belt + 0.01f, y1 = s.Roof - 0.09f;
            var b = new MeshBuilder();
            float h = 0.012f;
            var p0 = new Vector3(0f, y0, z0);
            var p1 = new Vector3(0f, y0, z1);
            var p2 = new Vector3(0f, y1, t1);
            var p3 = new Vector3(0f, y1, t0);
            // Two faces 2.4 cm apart make the pane, with no edges between them.
            foreach (float sx in new[] { -h, h })
            {
                var o = new Vector3(sx, 0f, 0f);
                // The corners run in opposite order on the two faces, in step with their opposite
                // normals, so each face looks away from the other.
                if (sx > 0) b.AddQuad(p0 + o, p3 + o, p2 + o, p1 + o, Vector3.UnitX);
                else b.AddQuad(p1 + o, p2 + o, p3 + o, p0 + o, -Vector3.UnitX);
            }
            // Under the root the pane has to be moved out to its side of the vehicle; under a door
            // the door's own position has done that already, so x is not used.
            var pivot = parent == root.Transform ? new Vector3(x, 0f, 0f) + offset : offset;
            return AddPart(parent, name, windowId, pivot, b.ToMesh("SidePane"), [Glass()], VehiclePartClassType.Window, null, ActionAssets.DESTROY);
        }

        /// <summary>
        /// Takes two opposite corners, so neighbouring boxes can share the same edge values, and
        /// turns them into the size and centre that the primitive needs.
        /// </summary>
        private static void Box(MeshBuilder b, Vector3 min, Vector3 max) =>
            b.Append(PrimitiveMeshes.Box(max - min), Matrix4x4.CreateTranslation((min + max) / 2f));

        /// <summary>A square bar from <paramref name="from"/> to <paramref name="to"/> in a y-z plane.</summary>
        private static void Strut(MeshBuilder b, Vector3 from, Vector3 to, float thickness, float depth = -1f)
        {
            // Works like Pane, with a last move to the starting point because it joins a larger
            // mesh and has no pivot of its own. Thickness is measured across the vehicle; a depth
            // of zero or less, as in the default, means the bar is as deep as it is thick. A
            // difference in x adds to the length but not to the tilt.
            var d = to - from;
            float length = d.Length();
            b.Append(PrimitiveMeshes.Box(new Vector3(thickness, length, depth > 0 ? depth : thickness)),
                Matrix4x4.CreateTranslation(0f, length / 2f, 0f) * Matrix4x4.CreateRotationX(MathF.Atan2(d.Z, d.Y)) * Matrix4x4.CreateTranslation(from));
        }

        private static Material Paint()
        {
            // A new material on each call, so the colour of one painted part can be set apart from
            // the others. The grey is its starting value.
            var m = new Material(Shader.Vehicle, "Paint");
            m.SetColor(VehiclePartObject.PART_COLOR_PROPERTY, new Color(0.6f, 0.6f, 0.62f));
            return m;
        }

        private static Material Lit(Color color, float gloss)
        {
            // Gloss is the only thing set beyond the colour; the metal parts here use higher
            // values than fabric and rubber.
            var m = Material.CreateLit(color);
            m.SetFloat("_Glossiness", gloss);
            return m;
        }

        private static Material Emissive(Color color, Color emission)
        {
            // The emission is given apart from the colour: the lamps pass 35% of their own colour
            // for a faint shine, the alarm glow nearly its full one.
            var m = Material.CreateLit(color, "Lamp");
            m.SetColor("_EmissionColor", emission);
            return m;
        }

        /// <summary>
        /// Each pane gets its own instance here as well.
        /// </summary>
        private static Material Glass() => new(Shader.Glass, "Glass");
    }
}
