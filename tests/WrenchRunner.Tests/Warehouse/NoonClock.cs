using WrenchRunner.Engine;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

/// <summary>For window tests that judge pictures by daylight: holds the game clock at noon (a new game starts at night).</summary>
internal sealed class NoonClock : Component
{
    public const float Noon = 43200f;

    public static void Install() => new GameObject(nameof(NoonClock)).AddComponent<NoonClock>();

    protected override void OnUpdate()
    {
        var clock = GameTimeManager.Instance;
        if (clock.IsAlive() && ReferenceEquals(clock.World, World)) clock.CurrentTime = Noon;
    }
}
