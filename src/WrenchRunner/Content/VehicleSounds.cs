using WrenchRunner.Engine;

namespace WrenchRunner.GameContent;

/// <summary>The parked vehicles' alarm: a two-tone siren loop, synthesised once per process.</summary>
internal static class VehicleSounds
{
    private static readonly Lazy<AudioClip> s_alarm = new(() =>
    {
        const int rate = SynthesizedSounds.SAMPLE_RATE;
        const float seconds = 1.2f;
        var samples = new float[(int)(rate * seconds)];
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            // Two tones a half period each, with a soft square for the harsh car-alarm colour.
            float frequency = t % 0.6f < 0.3f ? 880f : 660f;
            phase += MathF.Tau * frequency / rate;
            float tone = MathF.Sin(phase);
            samples[i] = 0.32f * MathF.Tanh(3f * tone);
        }
        return AudioClip.Create("sfx/vehicle_alarm", samples, 1, rate);
    });

    public static AudioClip AlarmClip => s_alarm.Value;
}
