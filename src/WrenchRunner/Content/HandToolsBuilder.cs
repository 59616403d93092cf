using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Player;

namespace WrenchRunner.GameContent;

/// <summary>
/// The first-person hand tools: a container under the player's camera with one child per tool, in
/// the order the tool handler searches them. Each tool is a procedural model (one renderer, a few
/// materials) built around the point where the hand holds it, placed at its base pose (below the
/// view, where it slides from and back to) and given its target pose (in view, at work). Lengths in
/// metres, angles in degrees, in the camera's space (x right, y up, z forward).
/// </summary>
internal static class HandToolsBuilder
{
    internal const string CONTAINER_NAME = "ToolsContainer";

    /// <summary>One tool's model and poses.</summary>
    internal readonly record struct Pose(Vector3 BasePosition, Vector3 BaseRotation, Vector3 TargetPosition, Vector3 TargetRotation);

    internal static readonly Pose WrenchPose = new(new(0.3f, -0.5f, 0.42f), new(-20f, 0f, 28f), new(0.17f, -0.25f, 0.42f), new(-20f, 0f, 58f));
    internal static readonly Pose CrowbarPose = new(new(0.32f, -0.62f, 0.45f), new(-25f, 0f, 22f), new(0.13f, -0.32f, 0.58f), new(48f, 0f, 14f));
    internal static readonly Pose LockpickPose = new(new(0.2f, -0.32f, 0.25f), new(0f, -12f, 0f), new(0.07f, -0.11f, 0.3f), new(0f, -12f, 16f));
    internal static readonly Pose ScrewdriverPose = new(new(0.24f, -0.36f, 0.22f), new(0f, -14f, 0f), new(0.1f, -0.13f, 0.27f), new(0f, -14f, 60f));
    internal static readonly Pose WheelWrenchPose = new(new(0.26f, -0.55f, 0.4f), new(8f, -8f, 0f), new(0.12f, -0.22f, 0.52f), new(8f, -8f, 45f));
    internal static readonly Pose SuctionCupPose = new(new(0.22f, -0.5f, 0.32f), new(20f, 0f, 0f), new(0.07f, -0.13f, 0.4f), new(-12f, 0f, 7f));
    internal static readonly Pose SecondCrowbarPose = new(new(0.3f, -0.6f, 0.42f), new(-10f, 0f, 20f), new(0.15f, -0.3f, 0.5f), new(30f, 0f, 26f));
    internal static readonly Pose HackToolPose = new(new(0.2f, -0.5f, 0.32f), new(35f, 0f, -10f), new(0.02f, -0.1f, 0.3f), new(8f, 0f, -4f));

    /// <summary>Builds the container under <paramref name="camera"/> with the eight tools, each hidden at its base pose once created.</summary>
    public static Transform Build(Transform camera)
    {
        var container = new GameObject(CONTAINER_NAME, camera);
        var t = container.Transform;
        Tool(t, "Wrench", WrenchMesh(), [Chrome(), Dark()], WrenchPose).AddComponent<WrenchTool>(c => (c._targetWrenchPos, c._targetWrenchRot) = (WrenchPose.TargetPosition, WrenchPose.TargetRotation));
        Tool(t, "Crowbar", CrowbarMesh(), [Paint(new Color(0.72f, 0.09f, 0.07f)), Dark(), Rubber()], CrowbarPose).AddComponent<CrowbarTool>(c => (c._targetCrowbarPos, c._targetCrowbarRot) = (CrowbarPose.TargetPosition, CrowbarPose.TargetRotation));
        Tool(t, "Lockpick", LockpickMesh(), [Rubber(), Chrome()], LockpickPose).AddComponent<LockpickTool>(c => (c._targetLockpickPos, c._targetLockpickRot) = (LockpickPose.TargetPosition, LockpickPose.TargetRotation));
        Tool(t, "Screwdriver", ScrewdriverMesh(), [Paint(new Color(0.95f, 0.72f, 0.08f)), Rubber(), Chrome()], ScrewdriverPose).AddComponent<ScrewdriverTool>(c => (c._targetScrewdriverPos, c._targetScrewdriverRot) = (ScrewdriverPose.TargetPosition, ScrewdriverPose.TargetRotation));
        Tool(t, "WheelWrench", WheelWrenchMesh(), [Dark(), Chrome()], WheelWrenchPose).AddComponent<WheelWrench>(c => (c._targetWheelWrenchPos, c._targetWheelWrenchRot) = (WheelWrenchPose.TargetPosition, WheelWrenchPose.TargetRotation));
        Tool(t, "SuctionCup", SuctionCupMesh(), [Paint(new Color(0.2f, 0.22f, 0.25f)), Rubber(), Paint(new Color(0.85f, 0.15f, 0.1f))], SuctionCupPose).AddComponent<SuctionCupTool>(c => (c._targetSuctionCupPos, c._targetSuctionCupRot) = (SuctionCupPose.TargetPosition, SuctionCupPose.TargetRotation));
        Tool(t, "SecondCrowbar", PryBarMesh(), [Paint(new Color(0.13f, 0.3f, 0.68f)), Dark(), Rubber()], SecondCrowbarPose).AddComponent<SecondCrowbarTool>(c => (c._targetCrowbarPos, c._targetCrowbarRot) = (SecondCrowbarPose.TargetPosition, SecondCrowbarPose.TargetRotation));
        HackDevice(t);
        return t;
    }

    private static GameObject Tool(Transform container, string name, Mesh mesh, Material[] materials, Pose pose)
    {
        var tool = new GameObject(name, container);
        tool.Transform.LocalPosition = pose.BasePosition;
        tool.Transform.LocalRotation = MathUtil.FromEulerDegrees(pose.BaseRotation);
        tool.AddComponent<MeshRenderer>(r =>
        {
            r.Set(mesh, materials);
            r.ReceivesOutline = false;
        });
        return tool;
    }

    /// <summary>Where the game's dots sit on the device's screen, in screen units (one unit is <see cref="SCREEN_UNIT"/> m).</summary>
    internal const float SCREEN_UNIT = 0.0245f;
    internal static readonly Vector3 PlayerDotStart = new(1f, 0f, 0f);
    internal static readonly Vector3 FinishDotPosition = new(-1f, 0f, 0f);

    /// <summary>The enemy lanes across the player dot's path, in sweep order (each sweep a quarter second quicker), and the end each starts from.</summary>
    internal static readonly (float X, bool FromUp)[] EnemyLanes = [(0.6f, true), (0.2f, false), (-0.6f, true)];

    /// <summary>The hacking device with its dot game: the player's dot at the right, the finish at the left, the enemies' lanes between.</summary>
    private static void HackDevice(Transform container)
    {
        var device = Tool(container, "HackTool", HackDeviceMesh(), [Paint(new Color(0.16f, 0.17f, 0.19f)), Screen(), Paint(new Color(0.9f, 0.9f, 0.85f)), Glow(new Color(1f, 0.2f, 0.15f)), Glow(new Color(1f, 0.85f, 0.2f)), Rubber()], HackToolPose);
        var screen = new GameObject("GameScreen", device.Transform).Transform;
        screen.LocalPosition = new Vector3(0f, 0.037f, -0.0152f);
        screen.LocalScale = new Vector3(SCREEN_UNIT);
        var dotMesh = PrimitiveMeshes.Box(new Vector3(0.2f, 0.2f, 0.1f));
        var player = Dot(screen, "PlayerDot", dotMesh, Glow(new Color(0.75f, 1f, 0.8f)), PlayerDotStart, isEnemy: false);
        var finish = Dot(screen, "FinishDot", PrimitiveMeshes.Box(new Vector3(0.26f, 0.26f, 0.08f)), Glow(new Color(1f, 0.85f, 0.2f)), FinishDotPosition, isEnemy: null);
        var enemyMaterial = Glow(new Color(1f, 0.2f, 0.15f));
        var enemies = EnemyLanes.Select((lane, i) => new HackToolEnemyDotData(
            Dot(screen, "EnemyDot" + i, dotMesh, enemyMaterial, new Vector3(lane.X, lane.FromUp ? HackTool.ENEMY_TOP_Y : HackTool.ENEMY_BOTTOM_Y, 0f), isEnemy: true), lane.FromUp)).ToArray();
        device.AddComponent<HackTool>(c =>
        {
            (c._targetHackToolPos, c._targetHackToolRot) = (HackToolPose.TargetPosition, HackToolPose.TargetRotation);
            c._enemies = enemies;
            c._playerDot = player;
            c._finishDot = finish;
            c._playerBasePos = PlayerDotStart;
        });
    }

    /// <summary>A dot on the screen; the finish dot (<paramref name="isEnemy"/> null) carries no trigger, since every dot's trigger kills.</summary>
    private static Transform Dot(Transform screen, string name, Mesh mesh, Material material, Vector3 position, bool? isEnemy)
    {
        var dot = new GameObject(name, screen);
        dot.Transform.LocalPosition = position;
        dot.AddComponent<MeshRenderer>(r =>
        {
            r.Set(mesh, material);
            r.ReceivesOutline = false;
        });
        if (isEnemy is { } enemy) dot.AddComponent<HackToolDot>(d => d._isEnemyDot = enemy);
        return dot.Transform;
    }

    private static void Box(MeshBuilder b, Vector3 min, Vector3 max) => b.Append(PrimitiveMeshes.Box(max - min), Matrix4x4.CreateTranslation((min + max) / 2f));

    private static void Part(MeshBuilder b, Mesh mesh, Matrix4x4 place) => b.Append(mesh, place);

    private static Matrix4x4 AlongZ(Vector3 at) => Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at);

    private static Matrix4x4 AlongX(Vector3 at) => Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at);

    /// <summary>A combination spanner standing up from the hand: ring end at the grip, open jaw on top, flat toward the camera.</summary>
    private static Mesh WrenchMesh()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(-0.012f, 0.012f, -0.0035f), new Vector3(0.012f, 0.205f, 0.0035f));
        Box(b, new Vector3(-0.009f, 0.03f, -0.0045f), new Vector3(0.009f, 0.19f, -0.0035f));
        Part(b, PrimitiveMeshes.Cylinder(0.021f, 0.008f, 20), AlongZ(Vector3.Zero));
        Box(b, new Vector3(-0.026f, 0.2f, -0.004f), new Vector3(0.026f, 0.222f, 0.004f));
        Box(b, new Vector3(-0.026f, 0.222f, -0.004f), new Vector3(-0.0125f, 0.252f, 0.004f));
        Box(b, new Vector3(0.0125f, 0.222f, -0.004f), new Vector3(0.026f, 0.252f, 0.004f));
        b.UseSubMesh(1);
        Part(b, PrimitiveMeshes.Cylinder(0.0105f, 0.0086f, 12), AlongZ(Vector3.Zero));
        return b.ToMesh("Wrench");
    }

    /// <summary>A red hex bar with a black grip, a goose-neck claw on top and a flat chisel at the foot.</summary>
    private static Mesh CrowbarMesh()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(-0.009f, -0.06f, -0.009f), new Vector3(0.009f, 0.42f, 0.009f));
        var neck = new Vector3(0f, 0.42f, 0f);
        for (int i = 0; i < 5; i++)
        {
            float a = (i + 0.5f) * 0.55f;
            var segment = Matrix4x4.CreateTranslation(0f, 0.018f, 0f) * Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(neck);
            b.Append(PrimitiveMeshes.Box(new Vector3(0.018f, 0.038f, 0.018f)), segment);
            neck += Vector3.Transform(new Vector3(0f, 0.034f, 0f), Matrix4x4.CreateRotationX(a));
        }
        b.UseSubMesh(1);
        Box(b, new Vector3(-0.012f, neck.Y - 0.006f, neck.Z - 0.005f), new Vector3(-0.002f, neck.Y + 0.004f, neck.Z + 0.03f));
        Box(b, new Vector3(0.002f, neck.Y - 0.006f, neck.Z - 0.005f), new Vector3(0.012f, neck.Y + 0.004f, neck.Z + 0.03f));
        b.Append(PrimitiveMeshes.Wedge(new Vector3(0.022f, 0.05f, 0.012f)), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, -0.085f, 0f));
        b.UseSubMesh(2);
        Box(b, new Vector3(-0.013f, -0.045f, -0.013f), new Vector3(0.013f, 0.09f, 0.013f));
        return b.ToMesh("Crowbar");
    }

    /// <summary>A pick and a tension wrench pointing forward from a black handle.</summary>
    private static Mesh LockpickMesh()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(-0.007f, -0.005f, -0.07f), new Vector3(0.007f, 0.005f, 0f));
        b.UseSubMesh(1);
        Box(b, new Vector3(-0.0015f, -0.001f, 0f), new Vector3(0.0015f, 0.001f, 0.075f));
        b.Append(PrimitiveMeshes.Box(new Vector3(0.003f, 0.006f, 0.002f)), Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0f, 0.003f, 0.075f));
        Box(b, new Vector3(0.012f, -0.014f, -0.045f), new Vector3(0.015f, -0.012f, 0.045f));
        Box(b, new Vector3(0.012f, -0.014f, 0.045f), new Vector3(0.015f, 0.0f, 0.048f));
        return b.ToMesh("Lockpick");
    }

    /// <summary>A ribbed yellow and black handle with a steel shaft and a flat blade, pointing forward.</summary>
    private static Mesh ScrewdriverMesh()
    {
        var b = new MeshBuilder();
        Part(b, PrimitiveMeshes.Cylinder(0.016f, 0.1f, 16), AlongZ(new Vector3(0f, 0f, -0.03f)));
        Part(b, PrimitiveMeshes.Sphere(0.016f, 12, 8), Matrix4x4.CreateTranslation(0f, 0f, -0.08f));
        b.UseSubMesh(1);
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.PI / 3f;
            var at = new Vector3(MathF.Cos(angle) * 0.0155f, MathF.Sin(angle) * 0.0155f, -0.035f);
            b.Append(PrimitiveMeshes.Box(new Vector3(0.005f, 0.005f, 0.075f)), Matrix4x4.CreateTranslation(at));
        }
        Part(b, PrimitiveMeshes.Cylinder(0.011f, 0.014f, 12), AlongZ(new Vector3(0f, 0f, 0.026f)));
        b.UseSubMesh(2);
        Part(b, PrimitiveMeshes.Cylinder(0.0035f, 0.13f, 8), AlongZ(new Vector3(0f, 0f, 0.095f)));
        Box(b, new Vector3(-0.0045f, -0.0012f, 0.158f), new Vector3(0.0045f, 0.0012f, 0.172f));
        return b.ToMesh("Screwdriver");
    }

    /// <summary>A four-way wheel wrench: one arm points forward at the nut, the cross turns about it.</summary>
    private static Mesh WheelWrenchMesh()
    {
        var b = new MeshBuilder();
        const float arm = 0.17f;
        Part(b, PrimitiveMeshes.Cylinder(0.009f, arm * 2f, 12), AlongX(Vector3.Zero));
        Part(b, PrimitiveMeshes.Cylinder(0.009f, arm * 2f, 12), Matrix4x4.CreateTranslation(Vector3.Zero));
        Part(b, PrimitiveMeshes.Cylinder(0.009f, arm, 12), AlongZ(new Vector3(0f, 0f, arm / 2f)));
        Part(b, PrimitiveMeshes.Sphere(0.016f, 12, 8), Matrix4x4.Identity);
        b.UseSubMesh(1);
        Part(b, PrimitiveMeshes.Cylinder(0.017f, 0.045f, 14), AlongZ(new Vector3(0f, 0f, arm)));
        Part(b, PrimitiveMeshes.Cylinder(0.015f, 0.04f, 14), AlongX(new Vector3(arm, 0f, 0f)));
        Part(b, PrimitiveMeshes.Cylinder(0.015f, 0.04f, 14), AlongX(new Vector3(-arm, 0f, 0f)));
        Part(b, PrimitiveMeshes.Cylinder(0.014f, 0.04f, 14), Matrix4x4.CreateTranslation(0f, arm, 0f));
        Part(b, PrimitiveMeshes.Cylinder(0.016f, 0.04f, 14), Matrix4x4.CreateTranslation(0f, -arm, 0f));
        return b.ToMesh("WheelWrench");
    }

    /// <summary>A glass lifter: a grip bar over two rubber cups facing forward, with red release levers.</summary>
    private static Mesh SuctionCupMesh()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(-0.085f, -0.014f, -0.03f), new Vector3(0.085f, 0.014f, -0.004f));
        foreach (float side in new[] { -1f, 1f })
        {
            Box(b, new Vector3(side * 0.07f - 0.012f, -0.02f, -0.004f), new Vector3(side * 0.07f + 0.012f, 0.02f, 0.03f));
        }
        b.UseSubMesh(1);
        foreach (float side in new[] { -1f, 1f })
        {
            Part(b, PrimitiveMeshes.Cylinder(0.052f, 0.012f, 24), AlongZ(new Vector3(side * 0.07f, 0f, 0.036f)));
            Part(b, PrimitiveMeshes.Cylinder(0.04f, 0.01f, 20), AlongZ(new Vector3(side * 0.07f, 0f, 0.046f)));
        }
        b.UseSubMesh(2);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Append(PrimitiveMeshes.Box(new Vector3(0.012f, 0.05f, 0.006f)), Matrix4x4.CreateRotationZ(side * 0.35f) * Matrix4x4.CreateTranslation(side * 0.045f, 0.028f, -0.018f));
        }
        return b.ToMesh("SuctionCup");
    }

    /// <summary>A flat blue pry bar: rubber grip below, a wide bent blade on top.</summary>
    private static Mesh PryBarMesh()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(-0.014f, -0.04f, -0.0035f), new Vector3(0.014f, 0.3f, 0.0035f));
        b.UseSubMesh(1);
        b.Append(PrimitiveMeshes.Box(new Vector3(0.034f, 0.06f, 0.006f)), Matrix4x4.CreateTranslation(0f, 0.03f, 0f) * Matrix4x4.CreateRotationX(0.7f) * Matrix4x4.CreateTranslation(0f, 0.3f, 0f));
        Box(b, new Vector3(-0.016f, -0.085f, -0.003f), new Vector3(0.016f, -0.04f, 0.003f));
        b.UseSubMesh(2);
        Box(b, new Vector3(-0.018f, -0.035f, -0.009f), new Vector3(0.018f, 0.09f, 0.009f));
        return b.ToMesh("PryBar");
    }

    /// <summary>The handheld hacking device: a dark case with a green screen (its game's dots are objects of their own), two lamps, two buttons and an antenna; the screen faces the camera.</summary>
    private static Mesh HackDeviceMesh()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(-0.05f, -0.08f, -0.012f), new Vector3(0.05f, 0.08f, 0.012f));
        Box(b, new Vector3(-0.046f, 0.0f, -0.0135f), new Vector3(0.046f, 0.074f, -0.012f));
        b.UseSubMesh(1);
        Box(b, new Vector3(-0.04f, 0.008f, -0.0142f), new Vector3(0.04f, 0.066f, -0.0134f));
        b.UseSubMesh(2);
        Box(b, new Vector3(0.026f, 0.034f, -0.0152f), new Vector3(0.032f, 0.04f, -0.0142f));
        b.UseSubMesh(3);
        Box(b, new Vector3(-0.036f, -0.011f, -0.0152f), new Vector3(-0.031f, -0.006f, -0.0122f));
        b.UseSubMesh(4);
        Box(b, new Vector3(-0.027f, -0.011f, -0.0152f), new Vector3(-0.022f, -0.006f, -0.0122f));
        b.UseSubMesh(5);
        Part(b, PrimitiveMeshes.Cylinder(0.011f, 0.006f, 16), AlongZ(new Vector3(0.022f, -0.04f, -0.014f)));
        Box(b, new Vector3(-0.036f, -0.044f, -0.016f), new Vector3(-0.012f, -0.036f, -0.012f));
        Box(b, new Vector3(-0.028f, -0.052f, -0.016f), new Vector3(-0.02f, -0.028f, -0.012f));
        Part(b, PrimitiveMeshes.Cylinder(0.004f, 0.06f, 8), Matrix4x4.CreateTranslation(0.038f, 0.11f, 0f));
        return b.ToMesh("HackDevice");
    }

    private static Material Chrome()
    {
        var m = Material.CreateLit(new Color(0.78f, 0.79f, 0.81f), "ToolChrome");
        m.SetFloat("_Glossiness", 0.9f);
        return m;
    }

    private static Material Dark()
    {
        var m = Material.CreateLit(new Color(0.24f, 0.25f, 0.27f), "ToolSteel");
        m.SetFloat("_Glossiness", 0.6f);
        return m;
    }

    private static Material Rubber() => Material.CreateLit(new Color(0.07f, 0.07f, 0.08f), "ToolRubber");

    private static Material Paint(Color color)
    {
        var m = Material.CreateLit(color, "ToolPaint");
        m.SetFloat("_Glossiness", 0.45f);
        return m;
    }

    private static Material Screen()
    {
        var m = Material.CreateLit(new Color(0.2f, 0.45f, 0.25f), "HackScreen");
        m.SetColor("_EmissionColor", new Color(0.12f, 0.35f, 0.16f));
        return m;
    }

    private static Material Glow(Color color)
    {
        var m = Material.CreateLit(color, "HackDot");
        m.SetColor("_EmissionColor", new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f));
        return m;
    }
}
