using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Heists;

/// <summary>A bust played out through the busted screen.</summary>
public sealed class JailTests
{
    [Fact]
    public void Up_to_objective_5_a_bust_sends_the_player_back_to_the_warehouse()
    {
        using var w = new MainRoadWorld(5, new FixedRandom(30));
        w.Heist.StartHeist(w.Vehicle());
        w.Bust();
        var screen = w.W.World.Objects.Where(o => o.IsAlive()).SelectMany(o => o.GetComponents<BustedScreenUI>()).Single();
        Assert.True(screen.IsShowing);
        Assert.True(w.Heist.WasPlayerCatched);
        w.StepSeconds(2.5f);
        Assert.False(screen.IsShowing);
        Assert.False(w.Heist.WasPlayerCatched);
        Assert.True(Vector3.Distance(TutorialManager.Step5BustedPosition, w.Body.Transform.Position) < 0.5f, $"player at {w.Body.Transform.Position}");
    }

    [Fact]
    public void A_bust_without_a_jail_lets_the_player_go_rather_than_blocking_heists_for_good()
    {
        using var w = new MainRoadWorld(20, new FixedRandom(30));
        w.Heist.StartHeist(w.Vehicle());
        w.Bust();
        w.StepSeconds(2.5f);
        Assert.False(w.Heist.WasPlayerCatched);
        w.Heist.StartHeist(w.Vehicle());
        Assert.True(w.Heist.IsHeistLive);
    }
}
