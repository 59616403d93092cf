/*
 * Assembles two drivable vehicles from boxes and cylinders, each from a Spec of sizes and tuning.
 * Shapes are written in ground coordinates, with y = 0 at the road, and brought into the root's
 * space by Local or by a child lowered by ORIGIN_HEIGHT. Both builders follow one order: Root,
 * Body, Lamps, Wheels, Exit, then the vehicle component. Wheels needs the controller that Body
 * adds, and the vehicle component needs the Lights object that Lamps makes.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;

namespace WrenchRunner.GameContent;

/// <summary>
/// The drivable vehicles of the town: the player's pickup truck (cab, open bed with the parts container
/// and two box places) and a small hatchback. Each is a rigid body on the engine's vehicle controller
/// with four sprung wheels, headlights and tail lights in a lights container, an exit point by the
/// driver's door, an outline and the Enter action. The root sits at the body's centre of mass
/// (<see cref="ORIGIN_HEIGHT"/> above the ground when at rest), so tyre forces turn it without pitching.
/// </summary>
internal static class DrivableVehicleBuilder
{
    /// <summary>Height of a vehicle's root above the ground at rest, metres.</summary>
    internal const float ORIGIN_HEIGHT = 0.75f;

    /// <summary>The exit point stands the body's centre this high above the ground (the check sphere must clear the kerb).</summary>
    internal const float EXIT_HEIGHT = PlayerBuilder.BODY_HEIGHT * 0.5f + 0.05f;

    /// <summary>
    /// Axle positions are z offsets from the middle, positive towards the nose. DriverEye is in
    /// ground coordinates, and Stiffness is for one wheel, not for the whole vehicle.
    /// </summary>
    private sealed record Spec(string Name, float HalfWidth, float HalfLength, float WheelRadius, float AxleFront, float AxleRear,
        float Mass, float Stiffness, float Torque, Vector3 DriverEye, Color Paint);

    private static readonly Spec Truck = new("PlayerTruck", 0.95f, 2.55f, 0.42f, 1.75f, -1.7f, 1800f, 42000f, 520f, new Vector3(-0.42f, 1.55f, 1.0f), new Color(0.16f, 0.32f, 0.52f));
    private static readonly Spec Hatch = new("DrivableHatchback", 0.86f, 2.1f, 0.34f, 1.35f, -1.3f, 1150f, 30000f, 300f, new Vector3(-0.38f, 1.22f, 0.05f), new Color(0.82f, 0.74f, 0.22f));

    /// <summary>The player's truck at ground point <paramref name="ground"/> facing <paramref name="yawDegrees"/>.</summary>
    public static TruckVehicle BuildTruck(Transform parent, Vector3 ground, float yawDegrees)
    {
        var root = Root(Truck, parent, ground, yawDegrees);
        var b = new MeshBuilder();
        // Chassis, cab, bonnet, bed sides, tailgate and the bulkhead behind the cab (ground coordinates).
        Box(b, new Vector3(-0.95f, 0.45f, -2.55f), new Vector3(0.95f, 0.95f, 2.55f));
        Box(b, new Vector3(-0.93f, 0.95f, 0.55f), new Vector3(0.93f, 1.85f, 1.75f));
        Box(b, new Vector3(-0.95f, 0.95f, 1.75f), new Vector3(0.95f, 1.2f, 2.55f));
        Box(b, new Vector3(-0.95f, 0.95f, -2.55f), new Vector3(-0.85f, 1.3f, 0.45f));
        Box(b, new Vector3(0.85f, 0.95f, -2.55f), new Vector3(0.95f, 1.3f, 0.45f));
        Box(b, new Vector3(-0.95f, 0.95f, -2.55f), new Vector3(0.95f, 1.3f, -2.45f));
        Box(b, new Vector3(-0.95f, 0.95f, 0.35f), new Vector3(0.95f, 1.45f, 0.45f));
        // Boxes from here on go to the second submesh, which Body draws with its second material,
        // the glass. The panes stand slightly proud of the cab, as with the windscreen reaching z
        // = 1.8 against the cab's 1.75, so the painted faces do not hide them.
        b.UseSubMesh(1);
        Box(b, new Vector3(-0.9f, 1.25f, 1.72f), new Vector3(0.9f, 1.8f, 1.8f));
        Box(b, new Vector3(-0.96f, 1.25f, 0.7f), new Vector3(-0.93f, 1.75f, 1.6f));
        Box(b, new Vector3(0.93f, 1.25f, 0.7f), new Vector3(0.96f, 1.75f, 1.6f));
        // One box serves for the whole truck: it spans the cab and the bed and stops at the
        // bulkhead's top, 1.45, below the cab roof at 1.85.
        Body(root, Truck, b, colliderMin: new Vector3(-0.95f, 0.45f, -2.55f), colliderMax: new Vector3(0.95f, 1.45f, 2.55f));
        Lamps(root, Truck, frontY: 1.05f, rearY: 1.1f);
        Wheels(root, Truck);

        var load = new GameObject("PartsContainer", root.Transform);
        // The middle of the bed, halfway between the bulkhead at 0.35 and the tailgate at -2.45,
        // and 0.1 above the bed floor at 0.95.
        load.Transform.LocalPosition = Local(new Vector3(0f, 1.05f, -1.05f));
        // The quarter turn about x brings the container's own z axis upright, so positions inside
        // it read x and y across the bed.
        load.Transform.LocalRotation = MathUtil.FromEulerDegrees(-90f, 0f, 0f);
        var places = new GameObject("PartsCardboxPlaces", root.Transform);
        // Both box places lie near the tailgate, behind the container, whose radius of 0.55
        // reaches back only to z = -1.6. Their parent sits unmoved at the root, so Local holds for
        // them as well.
        foreach (float x in new[] { -0.42f, 0.42f })
        {
            var place = new GameObject("BoxPlace", places.Transform);
            place.Transform.LocalPosition = Local(new Vector3(x, 1.2f, -2.05f));
        }
        // Level with the cab, close to the driver's eye at z = 1.
        var exit = Exit(root, Truck, z: 1.1f);
        // Lamps must have run by now, as it creates this child. It is already inactive, so the
        // search has to find inactive objects too.
        var lights = root.Transform.Find("Lights")!.GameObject;
        return root.AddComponent<TruckVehicle>(t =>
        {
            t._interactionActions = ActionAssets.List(ActionAssets.ENTER_VEHICLE, ActionAssets.LOAD, ActionAssets.UNLOAD).ToArray();
            t._exitTransform = exit;
            t._lightsContainer = lights;
            t._truckPartsContainerTransform = load.Transform;
            t._partsCardboxPlacesParent = places.Transform;
            t._partsContainerRadius = 0.55f;
        });
    }

    /// <summary>A drivable hatchback at ground point <paramref name="ground"/> facing <paramref name="yawDegrees"/>.</summary>
    public static DriveableVehicle BuildHatchback(Transform parent, Vector3 ground, float yawDegrees)
    {
        var root = Root(Hatch, parent, ground, yawDegrees);
        var b = new MeshBuilder();
        Box(b, new Vector3(-0.86f, 0.36f, -2.1f), new Vector3(0.86f, 0.92f, 2.1f));
        Box(b, new Vector3(-0.84f, 0.92f, -1.95f), new Vector3(0.84f, 1.5f, 0.55f));
        Box(b, new Vector3(-0.8f, 1.5f, -1.9f), new Vector3(0.8f, 1.56f, 0.45f));
        // The panes go to the glass submesh and, as on the truck, stick out a little from the
        // cabin: the rear one reaches z = -1.99 against -1.95.
        b.UseSubMesh(1);
        Box(b, new Vector3(-0.78f, 1.0f, 0.5f), new Vector3(0.78f, 1.46f, 0.6f));
        Box(b, new Vector3(-0.87f, 1.02f, -1.75f), new Vector3(-0.84f, 1.44f, 0.4f));
        Box(b, new Vector3(0.84f, 1.02f, -1.75f), new Vector3(0.87f, 1.44f, 0.4f));
        Box(b, new Vector3(-0.76f, 1.02f, -1.99f), new Vector3(0.76f, 1.4f, -1.93f));
        // The collider stops at the cabin's top, 1.5; the thin roof panel above it is only drawn.
        Body(root, Hatch, b, colliderMin: new Vector3(-0.86f, 0.36f, -2.1f), colliderMax: new Vector3(0.86f, 1.5f, 2.1f));
        Lamps(root, Hatch, frontY: 0.78f, rearY: 0.85f);
        Wheels(root, Hatch);
        var exit = Exit(root, Hatch, z: 0f);
        var lights = root.Transform.Find("Lights")!.GameObject;
        return root.AddComponent<DriveableVehicle>(v =>
        {
            v._interactionActions = ActionAssets.List(ActionAssets.ENTER_VEHICLE).ToArray();
            v._exitTransform = exit;
            v._lightsContainer = lights;
        });
    }

    private static GameObject Root(Spec s, Transform parent, Vector3 ground, float yawDegrees)
    {
        var root = new GameObject(s.Name, parent);
        // Starts 0.05 above the resting height, so the vehicle settles down onto its springs
        // instead of beginning pressed into them.
        root.Transform.Position = ground + Vector3.UnitY * (ORIGIN_HEIGHT + 0.05f);
        root.Transform.Rotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        return root;
    }

    /// <summary>Mesh, collider, body, outline and the car controller with its tuning.</summary>
    private static void Body(GameObject root, Spec s, MeshBuilder b, Vector3 colliderMin, Vector3 colliderMax)
    {
        var model = new GameObject("Model", root.Transform);
        // The mesh is in ground coordinates while the root rides 0.75 above the road, so the model
        // is lowered by that much.
        model.Transform.LocalPosition = new Vector3(0f, -ORIGIN_HEIGHT, 0f);
        var paint = new Material(Shader.Vehicle, s.Name + "Paint");
        paint.SetColor(VehiclePartObject.PART_COLOR_PROPERTY, s.Paint);
        // Light glass: the driver looks through the windscreen from inside.
        var glass = new Material(Shader.Glass, s.Name + "Glass");
        glass.SetColor(Shader.ColorProperty, new Color(0.72f, 0.84f, 0.92f, 0.14f));
        // The materials follow submesh order: paint for the first, glass for the second.
        model.AddComponent<MeshRenderer>().Set(b.ToMesh(s.Name), paint, glass);
        root.AddComponent<BoxCollider>(c =>
        {
            // The midpoint of the corners, moved into root space. For the truck, y is (0.45 +
            // 1.45) / 2 - 0.75 = 0.2.
            c.Center = Local((colliderMin + colliderMax) / 2f);
            c.Size = colliderMax - colliderMin;
        });
        root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = s.Mass;
            r.Interpolation = RigidbodyInterpolation.Interpolate;
        });
        root.AddComponent<Outline>(o =>
        {
            o.OutlineColor = new Color(1f, 1f, 1f);
            o.OutlineWidth = 3f;
            // The outline is set up but starts switched off.
            o.Enabled = false;
        });
        root.AddComponent<VehicleController>(v =>
        {
            v.MaxEngineTorque = s.Torque;
            v.FirstPersonOffset = Local(s.DriverEye);
            v.CameraLookHeight = 0.6f;
            // How far each spring is pressed when the wheels share the weight equally: for the
            // truck 1800 * 9.81 / 4 / 42000, about 0.105.
            float rest = s.Mass * 9.81f / 4f / s.Stiffness;
            // Places the mount so that the root rests at ORIGIN_HEIGHT. With a full drop of 0.3
            // from mount to hub, the loaded hub hangs 0.3 - rest below the mount and one radius
            // above the road. Truck: 0.42 + 0.3 - 0.105 - 0.75 = -0.135. Changing mass or
            // stiffness moves the mount and keeps the ride height.
            float mountY = s.WheelRadius + 0.3f - rest - ORIGIN_HEIGHT;
            // The wheel is 0.26 wide, so its outer face ends 0.01 outside the body's side.
            float x = s.HalfWidth - 0.12f;
            foreach (var (z, front) in new[] { (s.AxleFront, true), (s.AxleRear, false) })
            {
                foreach (float side in new[] { -x, x })
                {
                    // Front wheels steer and rear wheels drive. They are added front left, front
                    // right, rear left, rear right.
                    var wheel = v.AddWheel(new Vector3(side, mountY, z), steers: front, drives: !front);
                    wheel.Radius = s.WheelRadius;
                    wheel.Stiffness = s.Stiffness;
                    // Damping grows with stiffness, so a stiffer spring is not left to bounce
                    // longer: 4620 for the truck and 3300 for the hatchback.
                    wheel.Damping = s.Stiffness * 0.11f;
                }
            }
        });
    }

    /// <summary>Wheel models the controller places: one cylinder per wheel under the root.</summary>
    private static void Wheels(GameObject root, Spec s)
    {
        // Body must have added the controller and its wheels first; without it this lookup gives
        // null and the loop below fails.
        var controller = root.GetComponent<VehicleController>()!;
        var tyre = Material.CreateLit(new Color(0.07f, 0.07f, 0.08f), "Tyre");
        var hub = Material.CreateLit(new Color(0.62f, 0.64f, 0.67f), "Hub");
        var b = new MeshBuilder();
        // The quarter turn about z lays the cylinder along x, the direction of the axle.
        b.Append(PrimitiveMeshes.Cylinder(s.WheelRadius, 0.26f, 24), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        b.UseSubMesh(1);
        // The hub is 0.28 wide against the tyre's 0.26, so it shows 0.01 on each side instead of
        // vanishing inside it.
        b.Append(PrimitiveMeshes.Cylinder(s.WheelRadius * 0.55f, 0.28f, 12), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        var mesh = b.ToMesh(s.Name + "Wheel");
        int i = 0;
        foreach (var wheel in controller.Wheels)
        {
            var visual = new GameObject("Wheel" + i++, root.Transform);
            // Begins at the full 0.3 drop, the same length used for the mount height in Body; keep
            // the two equal. The controller gets the transform just below and moves it from then
            // on.
            visual.Transform.LocalPosition = wheel.Mount - Vector3.UnitY * 0.3f;
            visual.AddComponent<MeshRenderer>().Set(mesh, tyre, hub);
            wheel.Visual = visual.Transform;
        }
    }

    /// <summary>Lamp glass that is always there, and the lit lamps with a headlight glow in the lights container (off until driven).</summary>
    private static void Lamps(GameObject root, Spec s, float frontY, float rearY)
    {
        var b = new MeshBuilder();
        var lit = new MeshBuilder();
        var tail = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (s.HalfWidth - 0.22f);
            Box(b, new Vector3(x - 0.16f, frontY - 0.07f, s.HalfLength - 0.01f), new Vector3(x + 0.16f, frontY + 0.07f, s.HalfLength + 0.02f));
            Box(b, new Vector3(x - 0.12f, rearY - 0.06f, -s.HalfLength - 0.02f), new Vector3(x + 0.12f, rearY + 0.06f, -s.HalfLength + 0.01f));
            // The lit lamp starts where the glass ends, 0.02 past the nose, and is 0.01 smaller on
            // each edge, so it covers the unlit glass when shown and leaves a thin rim. The tail
            // lamps do the same at the rear.
            Box(lit, new Vector3(x - 0.15f, frontY - 0.06f, s.HalfLength + 0.02f), new Vector3(x + 0.15f, frontY + 0.06f, s.HalfLength + 0.03f));
            Box(tail, new Vector3(x - 0.11f, rearY - 0.05f, -s.HalfLength - 0.03f), new Vector3(x + 0.11f, rearY + 0.05f, -s.HalfLength - 0.02f));
        }
        var glass = new GameObject("LampGlass", root.Transform);
        glass.Transform.LocalPosition = new Vector3(0f, -ORIGIN_HEIGHT, 0f);
        glass.AddComponent<MeshRenderer>().Set(b.ToMesh(s.Name + "Lamps"), Material.CreateLit(new Color(0.75f, 0.72f, 0.62f), "LampGlass"));

        var lights = new GameObject("Lights", root.Transform);
        // Lowered once here, so the lamps and the glow inside can all use ground coordinates.
        lights.Transform.LocalPosition = new Vector3(0f, -ORIGIN_HEIGHT, 0f);
        var head = new GameObject("Headlights", lights.Transform);
        head.AddComponent<MeshRenderer>().Set(lit.ToMesh(s.Name + "Headlights"), Emissive(new Color(1f, 0.97f, 0.85f), new Color(1f, 0.95f, 0.8f)));
        var rear = new GameObject("TailLights", lights.Transform);
        rear.AddComponent<MeshRenderer>().Set(tail.ToMesh(s.Name + "TailLights"), Emissive(new Color(0.8f, 0.08f, 0.06f), new Color(0.9f, 0.05f, 0.03f)));
        var glow = new GameObject("HeadlightGlow", lights.Transform);
        // The point light shines in all directions, so it is set 2.5 ahead of the nose to light
        // the road there rather than the vehicle's own front.
        glow.Transform.LocalPosition = new Vector3(0f, frontY, s.HalfLength + 2.5f);
        glow.AddComponent<PointLight>(p =>
        {
            p.Color = new Color(1f, 0.95f, 0.82f);
            p.Intensity = 1.4f;
            p.Range = 9f;
        });
        // Switching off the container hides lamps and glow together, so whoever holds it can turn
        // the lights on with one call.
        lights.SetActive(false);
    }

    /// <summary>The exit point beside the driver's door (left side), the body's centre at standing height, facing forward.</summary>
    private static Transform Exit(GameObject root, Spec s, float z)
    {
        var exit = new GameObject("ExitPoint", root.Transform);
        // Keeps 0.45 between the player's body and the vehicle's side, since the body's radius is
        // added to the half width. The minus sign puts the point on the left.
        exit.Transform.LocalPosition = Local(new Vector3(-(s.HalfWidth + PlayerBuilder.BODY_RADIUS + 0.45f), EXIT_HEIGHT, z));
        exit.Transform.LocalRotation = Quaternion.Identity;
        return exit.Transform;
    }

    /// <summary>
    /// Turns a point measured from the road into the root's space by taking off 0.75, so a height
    /// of 1.2 becomes 0.45. It is for children of the root, not for those under a parent already
    /// lowered.
    /// </summary>
    private static Vector3 Local(Vector3 ground) => ground - Vector3.UnitY * ORIGIN_HEIGHT;

    /// <summary>
    /// Takes two opposite corners, and each part of min must be below its partner in max, because
    /// the size is their difference. The box is made around the origin and then moved to the
    /// midpoint.
    /// </summary>
    private static void Box(MeshBuilder b, Vector3 min, Vector3 max) => b.Append(PrimitiveMeshes.Box(max - min), Matrix4x4.CreateTranslation((min + max) / 2f));

    private static Material Emissive(Color color, Color emission)
    {
        var m = Material.CreateLit(color, "Lamp");
        m.SetColor("_EmissionColor", emission);
        return m;
    }
}
