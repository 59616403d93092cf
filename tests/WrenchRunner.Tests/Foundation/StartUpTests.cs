/*
 * Checks how services claim their static Instance, how the game boots, and what the debug stock
 * command adds. Small probe components stand for the three instance kinds, so duplicates can be
 * created without real services. Destruction is carried out when the world steps, so the tests
 * step once before asking whether a duplicate is gone. The boot test instead looks at the services
 * before any step, since they must exist by the time GameEntry.Boot returns.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Foundation;

public sealed class StartUpTests
{
    /// <summary>
    /// Makes creation work observable: the count rises after the base call, so a duplicate showing
    /// 1 proves that its own OnCreate ran to the end although the object is being discarded.
    /// </summary>
    private sealed class Probe : Singleton<Probe>
    {
        public int CreationWork { get; private set; }

        protected override void OnCreate()
        {
            base.OnCreate();
            CreationWork++;
        }
    }

    private sealed class PersistentProbe : PersistentSingleton<PersistentProbe>
    {
    }

    private sealed class LastWins : StaticInstance<LastWins>
    {
    }

    [Fact]
    public void A_second_singleton_destroys_its_own_object_after_its_creation_work_and_a_later_one_replaces_a_dead_first()
    {
        using var w = new FoundationWorld();
        var first = new GameObject("first").AddComponent<Probe>();
        var second = new GameObject("second").AddComponent<Probe>();
        Assert.Same(first, Probe.Instance);
        Assert.Equal(1, second.CreationWork);
        w.Step();
        Assert.False(second.GameObject.IsAlive());
        Assert.True(first.IsAlive());

        GameObject.Destroy(first.GameObject);
        w.Step();
        // Destroying the holder does not clear the slot: Instance still returns the dead first
        // object until another one is created and takes its place.
        Assert.Same(first, Probe.Instance);
        var third = new GameObject("third").AddComponent<Probe>();
        Assert.Same(third, Probe.Instance);
    }

    [Fact]
    public void A_static_instance_is_the_last_created_and_a_persistent_singleton_survives_a_scene_change()
    {
        using var w = new FoundationWorld();
        var a = new GameObject("a").AddComponent<LastWins>();
        var b = new GameObject("b").AddComponent<LastWins>();
        Assert.Same(b, LastWins.Instance);
        // Unlike a singleton, the older static instance is not destroyed; it just stops being the
        // one returned.
        Assert.True(a.IsAlive());

        w.World.Scenes.Register("one", _ => new GameObject("p").AddComponent<PersistentProbe>());
        w.World.Scenes.Register("two", _ => new GameObject("duplicate").AddComponent<PersistentProbe>());
        w.World.LoadScene("one");
        var kept = PersistentProbe.Instance;
        // The second scene builds a duplicate of the survivor from the first. The duplicate gives
        // way after one step, leaving exactly one object with the component.
        w.World.LoadScene("two");
        w.Step();
        Assert.True(kept.IsAlive());
        Assert.Same(kept, PersistentProbe.Instance);
        Assert.Single(w.World.Objects, o => o.GetComponent<PersistentProbe>() is not null);
    }

    [Fact]
    public void Boot_builds_both_scenes_so_every_service_exists_before_the_first_start_step_and_the_frame_rate_is_60()
    {
        using var w = new FoundationWorld();
        HeadlessHost.Install(w.World);
        // The consent answer is arranged before booting, so the run does not depend on someone
        // giving it.
        OfflineGame.AnswerConsent(w.World);
        GameEntry.Boot(w.World);
        Assert.Equal(60, w.World.Clock.TargetFrameRate);
        Assert.NotNull(w.World.GetLoadedScene("SystemsScene"));
        Assert.Equal(GameSceneBuilder.SCENE_NAME, w.World.ActiveScene.Name);
        foreach (var service in new Component[] { GameDataSystem.Instance, ResourcesSystem.Instance, LocalizationSystem.Instance, LoadingSystem.Instance, SoundSystem.Instance, TutorialManager.Instance, EnvironmentManager.Instance })
        {
            Assert.True(service.IsAlive() && service.World == w.World, service.GetType().Name);
        }
        Assert.NotEmpty(ResourcesSystem.Instance.GetVehiclePartDatas());
        w.Step();
        // The loading cover is still opaque after the first step and fully gone 4.2 s later, by
        // which time the tutorial has left 0 and reports objective 1.
        Assert.Equal(1f, LoadingSystem.Instance.CoverAlpha);
        w.StepSeconds(4.2f);
        Assert.Equal(0f, LoadingSystem.Instance.CoverAlpha);
        Assert.Equal(1, TutorialManager.Instance.GetCurrentTutorialObjectiveId());
        // Running without a network logs ad errors, which are let through; any other error fails
        // the boot.
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error && !OfflineGame.IsOfflineAdsError(l.Message));
    }

    [Fact]
    public void The_debug_stock_adds_four_good_units_of_every_part_and_merges_on_a_second_run()
    {
        using var w = new FoundationWorld();
        new GameObject("ResourcesSystem").AddComponent<ResourcesSystem>();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        // Called while there is no warehouse, this must neither throw nor add anything: the final
        // count of 8 is 4 from each of the two later runs.
        manager.Test();
        new GameObject("EnvironmentManager").AddComponent<EnvironmentManager>();
        var warehouse = new GameObject("Warehouse").AddComponent<PlayerWarehouse>();
        w.Step();
        manager.Test();
        manager.Test();
        var stock = warehouse.GetWarehouseStorage().GetPartsFromStorage();
        // Comparing the id sequences proves one stack per part in catalogue order, so the second
        // run raised counts and did not append new stacks.
        Assert.Equal(ResourcesSystem.Instance.GetVehiclePartDatas().Select(p => p.GetPartId()), stock.Select(s => s.VehiclePartId));
        Assert.All(stock, s => Assert.Equal((8, PartCondition.Good), (s.PartCount, s.VehiclePartCondiction)));
    }
}
