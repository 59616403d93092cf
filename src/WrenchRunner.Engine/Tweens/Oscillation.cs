using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// The offsets of punches and shakes: a list of waypoints visited one after the other in equal
/// parts of the tween, starting from no offset and ending on the last waypoint (always zero, so the
/// target comes back to where it was).
/// </summary>
internal static class Oscillation
{
    /// <summary>Waypoints: the punch, then swings back and forth that shrink to nothing.</summary>
    public static Vector3[] Punch(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        int count = SegmentCount(duration, vibrato);
        elasticity = MathUtil.Clamp01(elasticity);
        var points = new Vector3[count];
        for (int i = 0; i < count - 1; i++)
        {
            float decay = (count - 1 - i) / (float)(count - 1);
            points[i] = punch * decay * (i % 2 == 0 ? 1f : -elasticity);
        }
        return points;
    }

    /// <summary>Waypoints in random directions, each turned about half a turn from the last, of the given strength per axis.</summary>
    public static Vector3[] Shake(Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut, ShakeRandomness mode, RandomSource random)
    {
        int count = SegmentCount(duration, vibrato);
        var points = new Vector3[count];
        randomness = Math.Clamp(float.IsFinite(randomness) ? randomness : 0f, 0f, 180f);
        float spread = mode == ShakeRandomness.Harmonic ? randomness / 2f : randomness;
        float angle = random.Range(0f, 360f);
        for (int i = 0; i < count - 1; i++)
        {
            if (i > 0) angle += 180f + random.Range(-spread, spread);
            float fade = fadeOut ? (count - 1 - i) / (float)(count - 1) : 1f;
            float radians = angle * MathUtil.Deg2Rad;
            float depth = mode == ShakeRandomness.Harmonic ? random.Range(-0.25f, 0.25f) : random.Range(-1f, 1f);
            var direction = Vector3.Normalize(new Vector3(MathF.Cos(radians), MathF.Sin(radians), depth));
            points[i] = direction * strength * fade;
        }
        return points;
    }

    /// <summary>The offset at eased position <paramref name="position"/> (0 to 1) along the waypoints.</summary>
    public static Vector3 Sample(Vector3[] points, float position)
    {
        float segments = MathUtil.Clamp01(position) * points.Length;
        int index = Math.Min((int)segments, points.Length - 1);
        float u = MathUtil.Clamp01(segments - index);
        var from = index == 0 ? Vector3.Zero : points[index - 1];
        // Smooth at both ends of each swing, like a spring turning round.
        float smooth = u * u * (3f - 2f * u);
        return Vector3.Lerp(from, points[index], smooth);
    }

    private static int SegmentCount(float duration, int vibrato) =>
        Math.Clamp((int)MathF.Round(MathF.Max(0, vibrato) * MathF.Max(0f, duration)), 2, 1000);
}
