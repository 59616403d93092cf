using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Simple world-space particles: a burst at the start of each cycle plus a steady rate, each particle
/// leaving the object's position within <see cref="ShapeRadius"/>, flying inside a cone of
/// <see cref="ConeAngle"/> degrees around the object's forward (+z) axis at <see cref="StartSpeed"/>
/// plus <see cref="StartVelocity"/>, falling by <see cref="GravityModifier"/> g, and fading out over
/// <see cref="StartLifetime"/> seconds of game time. Simulated in the per-frame step; plays on enable
/// when <see cref="PlayOnAwake"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float Gravity = 9.81f;

    [NotCloned] private Particle[] _particles = Array.Empty<Particle>();
    [NotCloned] private int _count;
    [NotCloned] private float _cycleTime;
    [NotCloned] private float _emitCarry;
    [NotCloned] private bool _playing;
    [NotCloned] private bool _burstDone;
    [NotCloned] private RandomSource? _random;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 2f;

    /// <summary>Extra velocity in world space, added to every new particle.</summary>
    public Vector3 StartVelocity { get; set; }

    /// <summary>Particle size in metres (the side of its square sprite).</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Whether alpha falls to zero over each particle's life.</summary>
    public bool FadeOut { get; set; } = true;

    public float GravityModifier { get; set; }

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get; set; }

    public float ConeAngle { get; set; } = 30f;

    public float ShapeRadius { get; set; }

    public int MaxParticles { get; set; } = 500;

    /// <summary>Additive sprites glow (sparks); otherwise they are alpha blended (dust, shards).</summary>
    public bool Additive { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        _playing = true;
        _cycleTime = 0f;
        _burstDone = false;
    }

    /// <summary>Stops emitting; living particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        // Effects draw from their own source so they never shift the game's random sequence.
        var random = _random ??= new RandomSource(unchecked((int)GameObject.Id * 7919 + 17));
        float scale = RenderWorld.Of(World).Quality.Particles;
        int n = Math.Max(count > 0 ? 1 : 0, (int)MathF.Round(count * scale));
        EnsureCapacity();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            var direction = RandomInCone(random, ConeAngle);
            var offset = ShapeRadius > 0f ? random.InsideUnitSphere() * ShapeRadius : Vector3.Zero;
            _particles[_count++] = new Particle
            {
                Position = origin + Vector3.Transform(offset, rotation),
                Velocity = Vector3.Transform(direction, rotation) * StartSpeed + StartVelocity,
                Lifetime = MathF.Max(0.01f, StartLifetime),
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    protected internal override void OnEnabled()
    {
        RenderWorld.Of(World).ParticleSystems.Add(this);
        if (PlayOnAwake && !_playing) Play();
    }

    protected internal override void OnDisabled() => RenderWorld.Of(World).ParticleSystems.Remove(this);

    protected internal override void OnUpdate() => Simulate(World.Clock.DeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_playing)
        {
            if (!_burstDone)
            {
                _burstDone = true;
                if (BurstCount > 0) Emit(BurstCount);
            }
            if (EmissionRate > 0f)
            {
                _emitCarry += EmissionRate * dt;
                int whole = (int)_emitCarry;
                _emitCarry -= whole;
                if (whole > 0) Emit(whole);
            }
            _cycleTime += dt;
            if (_cycleTime >= Duration)
            {
                if (Looping)
                {
                    _cycleTime -= Duration;
                    _burstDone = false;
                }
                else
                {
                    _playing = false;
                }
            }
        }
        var gravity = new Vector3(0, -Gravity * GravityModifier, 0);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = StartSize * MathUtil.Lerp(1f, EndSizeMultiplier, life);
            p.Color = FadeOut ? StartColor.WithAlpha(StartColor.A * (1f - life)) : StartColor;
        }
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(1, MaxParticles);
        if (_particles.Length != max) Array.Resize(ref _particles, max);
        _count = Math.Min(_count, max);
    }

    private static Vector3 RandomInCone(RandomSource random, float angleDegrees)
    {
        float cosMax = MathF.Cos(Math.Clamp(angleDegrees, 0f, 180f) * MathUtil.Deg2Rad);
        float z = MathUtil.Lerp(cosMax, 1f, random.Value);
        float a = random.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>One live particle, in world space.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }
}
