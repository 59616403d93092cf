using System.Numerics;
using System.Runtime.CompilerServices;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Heist;

namespace WrenchRunner.GameContent;

/// <summary>
/// The heist's scene pieces: the heist manager with its siren and the circle template, the police
/// vignette, and the jail's two points on its forecourt (docs/town.md). The siren is synthesised here.
/// </summary>
internal static class HeistContentBuilder
{
    public const string SIREN_CLIP_KEY = "sfx/police_siren";

    /// <summary>Radius of the heist circle's trigger, metres: a brisk walk of a few seconds gets the player out.</summary>
    internal const float CIRCLE_RADIUS = 14f;
    internal const int CIRCLE_EMITTERS = 28;

    internal static readonly Color CircleColor = new(1f, 0.22f, 0.18f, 1f);

    /// <summary>Where a jailed player stands: on the jail's forecourt, facing the truck.</summary>
    internal static readonly Vector3 JailPlayerPosition = new(61.5f, 0.92f, -39.6f);
    internal const float JAIL_PLAYER_YAW = 90f;

    /// <summary>Where the truck is parked for a jailed player: the east end of the forecourt, heading east.</summary>
    internal static readonly Vector3 JailTruckPosition = new(66.8f, 0.8f, -42.2f);
    internal const float JAIL_TRUCK_YAW = 90f;

#pragma warning disable CA2255 // The siren is content of this assembly and must be known before its source plays.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterSiren() => AudioClipLibrary.Register(SIREN_CLIP_KEY, () => AudioClip.Create(SIREN_CLIP_KEY, Siren(), 1, SynthesizedSounds.SAMPLE_RATE));

    /// <summary>The heist manager (with the siren and the circle template) and the vignette manager, once per world.</summary>
    public static HeistManager BuildManagers()
    {
        if (HeistManager.Instance is { } existing && existing.IsAlive() && existing.World == World.Current) return existing;
        var managerObject = new GameObject(nameof(HeistManager));
        var siren = managerObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = AudioClipLibrary.Get(SIREN_CLIP_KEY);
            s.Loop = true;
            s.Volume = 0f;
            s.OutputGroup = AudioSystem.Of(managerObject.World).Mixer.Sfx;
        });
        var template = new GameObject("HeistAreaCircleTemplate", managerObject.Transform, active: false);
        template.TemplateFactory = BuildCircle;
        var manager = managerObject.AddComponent<HeistManager>(m =>
        {
            m._policeSirenSource = siren;
            m._heistAreaCircleTemplate = template;
        });
        var profile = new GameObject("PostProcessingProfile");
        profile.AddComponent<Vignette>(v =>
        {
            v.Active = false;
            v.Intensity = 0f;
            v.Smoothness = 0.55f;
            v.Color = Color.Red;
        });
        new GameObject(nameof(PostProcessingManager)).AddComponent<PostProcessingManager>(p =>
        {
            p._volumeProfile = profile;
            p._policeEffectGradient = new ColorGradient((0f, new Color(1f, 0.08f, 0.06f)), (0.5f, new Color(0.1f, 0.25f, 1f)), (1f, new Color(1f, 0.08f, 0.06f)));
        });
        return manager;
    }

    /// <summary>The heist circle: a trigger disc with a ring of rising red sparks at its edge.</summary>
    internal static GameObject BuildCircle()
    {
        var circle = new GameObject("HeistAreaCircle");
        circle.AddComponent<SphereCollider>(c =>
        {
            c.Radius = CIRCLE_RADIUS;
            c.IsTrigger = true;
        });
        var particles = new List<ParticleSystem>();
        for (int i = 0; i < CIRCLE_EMITTERS; i++)
        {
            float angle = i * MathF.Tau / CIRCLE_EMITTERS;
            var emitter = new GameObject($"Sparks_{i}", circle.Transform);
            emitter.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * CIRCLE_RADIUS, -0.4f, MathF.Sin(angle) * CIRCLE_RADIUS);
            particles.Add(emitter.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = true;
                p.Duration = 1f;
                p.BurstCount = 0;
                p.EmissionRate = 6f;
                p.StartLifetime = 1.6f;
                p.StartSpeed = 0.9f;
                p.ConeAngle = 12f;
                p.ShapeRadius = 0.6f;
                p.StartSize = 0.35f;
                p.EndSizeMultiplier = 0.3f;
                p.StartColor = new Color(CircleColor.R, CircleColor.G, CircleColor.B, 0f);
                p.Additive = true;
                p.MaxParticles = 24;
            }));
        }
        circle.AddComponent<HeistAreaCircle>(c =>
        {
            c._heistAreaCircleParticles = particles[0];
            c._ringParticles = particles;
        });
        return circle;
    }

    /// <summary>The jail on its placeholder block, with the player's and the truck's points on the forecourt.</summary>
    public static JailBuilding BuildJail(GameObject jailBlock, Transform town)
    {
        var points = new GameObject("JailPoints", town);
        var player = new GameObject("JailPlayerRespawnPoint", points.Transform);
        player.Transform.Position = JailPlayerPosition;
        player.Transform.Rotation = MathUtil.FromEulerDegrees(0f, JAIL_PLAYER_YAW, 0f);
        var truck = new GameObject("JailPlayerVehicleSpawnpoint", points.Transform);
        truck.Transform.Position = JailTruckPosition;
        truck.Transform.Rotation = MathUtil.FromEulerDegrees(0f, JAIL_TRUCK_YAW, 0f);
        return jailBlock.AddComponent<JailBuilding>(j =>
        {
            j._jailPlayerRespawnPoint = player.Transform;
            j._jailPlayerVehicleSpawnpoint = truck.Transform;
        });
    }

    /// <summary>A two-tone wail rising and falling every 4 s (a whole number of cycles, so it loops without a click).</summary>
    private static float[] Siren()
    {
        const float period = 4f;
        int n = (int)(SynthesizedSounds.SAMPLE_RATE * period);
        var b = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthesizedSounds.SAMPLE_RATE;
            // Phase of a tone swinging 950 +- 380 Hz: the integral of the frequency, so the pitch glides.
            float phase = MathF.Tau * (950f * t - 380f * period / MathF.Tau * MathF.Cos(MathF.Tau * t / period));
            b[i] = 0.55f * MathF.Sin(phase) + 0.18f * MathF.Sin(3f * phase) + 0.08f * MathF.Sin(5f * phase);
        }
        return b;
    }
}
