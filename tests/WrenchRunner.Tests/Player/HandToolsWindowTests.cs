using System.Numerics;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.TestSupport;
using Rl = Raylib_cs.Raylib;
using View = WrenchRunner.Tests.Vehicles.TownLooksWindowTests.View;

namespace WrenchRunner.Tests.Player;

/// <summary>
/// Every hand tool and both blow effects in a real window: the player stands at the first parked
/// vehicle, each tool is played in turn and each effect is spawned on the vehicle, and each picture
/// differs from the empty view where the tool is held or the burst flies (the pictures are saved to
/// look at). Skipped without a display, unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class HandToolsWindowTests
{
    private static readonly (InteractionActionType Action, string Shot, float Settle)[] Tools =
    [
        (InteractionActionType.Steal, "tool-wrench.png", 0.45f),
        (InteractionActionType.Destroy, "tool-crowbar.png", 0.1f),
        (InteractionActionType.Lockpick, "tool-lockpick.png", 0.45f),
        (InteractionActionType.Steal_Screwdriver, "tool-screwdriver.png", 0.45f),
        (InteractionActionType.Steal_WheelWrench, "tool-wheelwrench.png", 0.45f),
        (InteractionActionType.Steal_SuctionCup, "tool-suctioncup.png", 0.45f),
        (InteractionActionType.Steal_SecondCrowbar, "tool-secondcrowbar.png", 0.45f),
        (InteractionActionType.Hack, "tool-hack.png", 0.45f),
    ];

    [WindowFact]
    public void Each_tool_shows_in_the_players_hand_and_blows_throw_sparks_and_shards()
    {
        var car = GameContent.MainRoadBuilder.BayPosition(0);
        var stand = car + new Vector3(0.4f, 0f, 2.2f);
        var look = car + new Vector3(0f, 0.7f, 0f);
        static PlayerToolHandler Handler() => PlayerManager.Instance.GetPlayerObject().GetComponent<PlayerToolHandler>()!;
        List<View> Views()
        {
            var views = new List<View> { new("tool-none.png", stand, look, Settle: 1f) };
            foreach (var (action, shot, settle) in Tools)
            {
                views.Add(new View(shot, stand, look, () =>
                {
                    var handler = Handler();
                    handler.StopCurrentToolAnimation();
                    handler.PlayToolAnimation(action);
                }, settle));
            }
            foreach (var (type, shot) in new[] { (VfxEffectType.ImpactEffect, "effect-impact.png"), (VfxEffectType.GlassShardsEffect, "effect-glass.png") })
            {
                views.Add(new View(shot, stand, look, () =>
                {
                    Handler().StopCurrentToolAnimation();
                    WrenchRunner.Vehicles.VfxEffectsManager.Instance.SpawnEffectAtPosition(type, car + new Vector3(0.3f, 1.05f, 0.95f), Quaternion.Identity);
                }, 0.18f));
            }
            return views;
        }
        if (!TownLooksWindowTests.RunViews("tools", Views, out var shots)) return;

        var empty = Rl.LoadImage(Path.Combine(shots, "tool-none.png"));
        try
        {
            foreach (var shot in Tools.Select(t => t.Shot).Concat(["effect-impact.png", "effect-glass.png"]))
            {
                var picture = Rl.LoadImage(Path.Combine(shots, shot));
                try
                {
                    // The hands' half of the view (the lower middle and right), where every tool is held and the bursts fly.
                    int changed = 0;
                    for (int y = 200; y < 720; y += 3)
                    {
                        for (int x = 400; x < 1280; x += 3)
                        {
                            var a = Rl.GetImageColor(empty, x, y);
                            var b = Rl.GetImageColor(picture, x, y);
                            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) changed++;
                        }
                    }
                    Assert.True(changed > 150, $"{shot}: hardly shows ({changed} changed samples)");
                }
                finally
                {
                    Rl.UnloadImage(picture);
                }
            }
        }
        finally
        {
            Rl.UnloadImage(empty);
        }
    }
}
