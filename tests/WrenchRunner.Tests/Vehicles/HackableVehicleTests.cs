/*
 * Plays one heist through to check which parts offer the hack action, and when. A door and a
 * mirror of the target and the doors of a second vehicle are asked around StartHeist, then the
 * HackTool is taken through a lost and a won game. The order matters, because each assertion reads
 * the state that the earlier steps left in the same world.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>Where the hacking device is used: the doors of the running heist's target, until a won game makes it drivable.</summary>
public sealed class HackableVehicleTests
{
    private static bool OffersHack(VehiclePartObject part) =>
        part.GetAvaliableInteractionActions().Any(a => a.GetInteractionActionType() == InteractionActionType.Hack);

    [Fact]
    public void Only_the_doors_of_the_heist_target_offer_hack_and_a_won_game_makes_it_drivable_while_a_lost_one_does_not()
    {
        using var w = new MainRoadWorld();
        var target = w.Vehicle();
        var other = w.Vehicle(VehicleShape.Waygoon);
        var door = target.GetAllPartsOfType(VehiclePartClassType.Door).First();
        var mirror = target.GetAllPartsOfType(VehiclePartClassType.Mirror).First();
        Assert.False(OffersHack(door));

        w.Heist.StartHeist(target);
        Assert.True(OffersHack(door));
        Assert.False(OffersHack(mirror));
        Assert.DoesNotContain(other.GetAllPartsOfType(VehiclePartClassType.Door), OffersHack);

        var hackTool = w.Body.GameObject.GetComponentInChildren<HackTool>(includeInactive: true)!;
        hackTool.PlayToolAnimation();
        // The lost game has to come first: once a win has made the target drivable, a loss could
        // no longer show that it leaves the vehicle as it was.
        hackTool.FinishGameboyGame(isFailed: true);
        Assert.False(target.IsDriveable);
        hackTool.PlayToolAnimation();
        hackTool.FinishGameboyGame(isFailed: false);
        Assert.True(target.IsDriveable);
        Assert.False(other.IsDriveable);
        Assert.False(OffersHack(door));
    }
}
