/*
 * These tests play the hand tools in two ways: directly through the body's tool handler, and
 * through real action buttons on vehicle parts. The handler picks a tool by action type, shows it,
 * and keeps it as the current tool until it is stopped; the tool moves itself with tweens and
 * hides when it is done. Checks read which tool objects are active and where they stand after a
 * stretch of simulated time. The button tests first make a part the interaction target, so that
 * its buttons exist to be pressed.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using static WrenchRunner.Foundation.InteractionActionType;

namespace WrenchRunner.Tests.Player;

/// <summary>The player's hand tools: which tool plays for which action, how each moves and stops, and the tools against real action buttons.</summary>
public sealed class HandToolTests : IDisposable
{
    private readonly MainRoadWorld _w = new();

    public void Dispose() => _w.Dispose();

    private PlayerToolHandler Handler => _w.Body.GetComponent<PlayerToolHandler>()!;

    /// <summary>
    /// Finds a tool by object name in the container under the camera. Single throws when the name
    /// is missing or occurs twice, so a rig change fails here and not in a later assertion.
    /// </summary>
    private Transform Tool(string name) => _w.Body.GetCameraTransform().Children.Single(c => c.GameObject.Name == GameContent.HandToolsBuilder.CONTAINER_NAME).Children.Single(c => c.GameObject.Name == name);

    /// <summary>
    /// Lists the active tools in the handler's order, which is why tests can compare against an
    /// exact sequence.
    /// </summary>
    private List<string> Shown() => Handler.Tools.Cast<Component>().Where(t => t.GameObject.ActiveSelf).Select(t => t.Name).ToList();

    private static float Roll(Transform t) => t.LocalEulerAngles.Z;

    [Fact]
    public void The_tools_start_hidden_in_container_order()
    {
        Assert.Equal(["Wrench", "Crowbar", "Lockpick", "Screwdriver", "WheelWrench", "SuctionCup", "SecondCrowbar", "HackTool"], Handler.Tools.Cast<Component>().Select(t => t.Name));
        Assert.Empty(Shown());
        Assert.Null(Handler.CurrentTool);
    }

    [Theory]
    [InlineData(Steal, "Wrench")]
    [InlineData(Destroy, "Crowbar")]
    [InlineData(Lockpick, "Lockpick")]
    [InlineData(Steal_Screwdriver, "Screwdriver")]
    [InlineData(Steal_WheelWrench, "WheelWrench")]
    [InlineData(Steal_SuctionCup, "SuctionCup")]
    [InlineData(Steal_SecondCrowbar, "SecondCrowbar")]
    [InlineData(Hack, "HackTool")]
    public void Each_action_shows_its_own_tool(InteractionActionType action, string tool)
    {
        _w.EnterGameContext();
        Handler.PlayToolAnimation(action);
        _w.Step();
        Assert.Equal([tool], Shown());
        Assert.Equal(tool, ((Component)Handler.CurrentTool!).Name);
    }

    [Fact]
    public void An_action_without_a_tool_shows_nothing_and_leaves_the_current_tool()
    {
        _w.EnterGameContext();
        // The first Grab is tried with no tool current and the second with the wrench current,
        // since neither case may change the current tool.
        Handler.PlayToolAnimation(Grab);
        Assert.Null(Handler.CurrentTool);
        Handler.PlayToolAnimation(Steal);
        Handler.PlayToolAnimation(Grab);
        Assert.Equal("Wrench", ((Component)Handler.CurrentTool!).Name);
        // A play does not stop the tool that was current before.
        Handler.PlayToolAnimation(Lockpick);
        _w.Step();
        Assert.Equal(["Wrench", "Lockpick"], Shown());
    }

    /// <summary>
    /// The flag tells a tool that slides back when stopped from one that snaps. Only the suction
    /// cup snaps here.
    /// </summary>
    [Theory]
    [InlineData(Steal, "Wrench", true)]
    [InlineData(Lockpick, "Lockpick", true)]
    [InlineData(Steal_Screwdriver, "Screwdriver", true)]
    [InlineData(Steal_WheelWrench, "WheelWrench", true)]
    [InlineData(Steal_SecondCrowbar, "SecondCrowbar", true)]
    [InlineData(Steal_SuctionCup, "SuctionCup", false)]
    public void A_stopped_tool_slides_back_in_a_tenth_of_a_second_or_snaps_back_and_hides(InteractionActionType action, string name, bool smooth)
    {
        _w.EnterGameContext();
        var tool = Tool(name);
        var basePosition = tool.LocalPosition;
        var baseRotation = tool.LocalRotation;
        Handler.PlayToolAnimation(action);
        _w.StepSeconds(0.5f);
        // Makes sure that the tool has really moved, or the check for its return would pass
        // without testing anything.
        Assert.NotEqual(basePosition, tool.LocalPosition);
        Handler.StopCurrentToolAnimation();
        Assert.Null(Handler.CurrentTool);
        // At 0.05 seconds the slide is half done and the tool still shows; at 0.12 it is past the
        // tenth of a second and must be hidden. A snapping tool gets no time at all and must be
        // hidden straight after the stop.
        if (smooth)
        {
            _w.StepSeconds(0.05f);
            Assert.True(tool.GameObject.ActiveSelf, "a smooth stop hid the tool at once");
            _w.StepSeconds(0.07f);
        }
        Assert.False(tool.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(basePosition, tool.LocalPosition) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so a dot product near -1 is as
        // good a match as one near 1.
        Assert.True(Quaternion.Dot(baseRotation, tool.LocalRotation) > 0.99999f || Quaternion.Dot(baseRotation, tool.LocalRotation) < -0.99999f);
        Assert.False(Tweens.IsTweening(tool));
    }

    [Fact]
    public void A_destroy_press_is_one_strike_of_a_fifth_of_a_second()
    {
        _w.EnterGameContext();
        var crowbar = Tool("Crowbar");
        var basePosition = crowbar.LocalPosition;
        Handler.PlayToolAnimation(Destroy);
        // The strike reaches its target halfway, at 0.1 seconds, and returns in the same time. At
        // 0.18 the crowbar is still out, and at 0.23 it is hidden and back in place.
        _w.StepSeconds(0.1f);
        Assert.True(Vector3.Distance(GameContent.HandToolsBuilder.CrowbarPose.TargetPosition, crowbar.LocalPosition) < 0.02f, "the strike did not reach its target");
        _w.StepSeconds(0.08f);
        Assert.True(crowbar.GameObject.ActiveSelf);
        _w.StepSeconds(0.05f);
        Assert.False(crowbar.GameObject.ActiveSelf);
        Assert.Equal(basePosition, crowbar.LocalPosition);
        // The handler still names it until a long click ends; stopping again is harmless.
        Handler.StopCurrentToolAnimation();
        Assert.False(crowbar.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The bounds are for the net turn over 60 frames: about 450 degrees for the wheel wrench and
    /// 600 for the screwdriver. The wrench swings, so its net turn may be anything from zero to 31;
    /// the lower bound of -1 merely lets zero through.
    /// </summary>
    [Theory]
    [InlineData(Steal_WheelWrench, "WheelWrench", 430f, 470f)]
    [InlineData(Steal_Screwdriver, "Screwdriver", 580f, 620f)]
    [InlineData(Steal, "Wrench", -1f, 31f)]
    public void Spinning_tools_turn_on_and_on_and_swinging_tools_swing_back(InteractionActionType action, string name, float minTurn, float maxTurn)
    {
        _w.EnterGameContext();
        var tool = Tool(name);
        Handler.PlayToolAnimation(action);
        float last = Roll(tool), turned = 0f, lowest = 0f, highest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            _w.Step();
            // Adding up signed differences between frames keeps whole turns that the raw angle
            // would lose at 360. It works while a frame turns less than 180 degrees, and 600
            // degrees over 60 frames is only 10.
            turned += MathUtil.DeltaAngle(last, Roll(tool));
            last = Roll(tool);
            lowest = MathF.Min(lowest, turned);
            highest = MathF.Max(highest, turned);
        }
        Assert.InRange(MathF.Abs(turned), minTurn, maxTurn);
        // Only the wrench row has a limit under 90. A small net turn could also mean a tool that
        // never moved, so the spread between the extremes has to show a real swing.
        if (maxTurn < 90f) Assert.True(highest - lowest > 25f, $"the wrench did not swing ({lowest} to {highest})");
    }

    [Fact]
    public void The_hacking_device_comes_up_then_turns_and_is_put_away_in_two_steps()
    {
        _w.EnterGameContext();
        var device = Tool("HackTool");
        var pose = GameContent.HandToolsBuilder.HackToolPose;
        Handler.PlayToolAnimation(Hack);
        // The device is brought to its target position in the first step and turned to its target
        // rotation in the second, so position and rotation are checked one after the other.
        _w.StepSeconds(HackTool.SHOW_STEP_SECONDS);
        Assert.True(Vector3.Distance(pose.TargetPosition, device.LocalPosition) < 0.01f);
        _w.StepSeconds(HackTool.SHOW_STEP_SECONDS + 0.05f);
        Assert.True(Quaternion.Dot(MathUtil.FromEulerDegrees(pose.TargetRotation), device.LocalRotation) > 0.9999f);
        Handler.StopCurrentToolAnimation();
        _w.StepSeconds(HackTool.PUT_AWAY_STEP_SECONDS + 0.02f);
        // After the first of the two put-away steps the device must still be visible; it hides
        // only when the second has brought it back to its base position.
        Assert.True(device.GameObject.ActiveSelf);
        _w.StepSeconds(HackTool.PUT_AWAY_STEP_SECONDS + 0.02f);
        Assert.False(device.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(pose.BasePosition, device.LocalPosition) < 1e-4f);
    }

    /// <summary>Makes <paramref name="part"/> the target and returns the button of <paramref name="type"/> once the buttons are rebuilt.</summary>
    private InteractionButtonUI ButtonFor(VehiclePartObject part, InteractionActionType type)
    {
        // The interaction is ended before the new target is set, and two frames are stepped so
        // that the buttons are rebuilt for it. Fetching a button sooner could return one of the
        // earlier target. First throws if the part offers no such action.
        _w.Interaction.HandleInteraction(false);
        _w.Interaction.TryChangeCurrentInteractableObject(part);
        _w.Step(2);
        return _w.Ui.GetComponentsInChildren<InteractionButtonUI>().First(b => b.ActionData?.GetInteractionActionType() == type);
    }

    [Fact]
    public void A_steal_hold_shows_the_tool_until_the_button_is_let_go()
    {
        var vehicle = _w.Vehicle();
        var wheel = MainRoadWorld.Part(vehicle, "WheelFL");
        // The tool the wheel asks for is given to the player and the wheel is marked stealable
        // before the button is fetched; the next test leaves out the tool and sees the hold
        // refused.
        _w.Own(wheel._toolTypeNeededToDismantle);
        wheel.HandleStealableFlag(true);
        var button = ButtonFor(wheel, Steal_WheelWrench);
        button.OnPointerDown(new PointerEventData());
        _w.StepSeconds(0.6f);
        Assert.Equal(["WheelWrench"], Shown());
        button.OnPointerUp(new PointerEventData());
        // Long enough for the tenth of a second in which a stopped tool slides back.
        _w.StepSeconds(0.15f);
        Assert.Empty(Shown());
        _w.Settle();
    }

    [Fact]
    public void A_steal_hold_refused_for_a_missing_tool_shows_no_tool()
    {
        var vehicle = _w.Vehicle();
        var wheel = MainRoadWorld.Part(vehicle, "WheelFL");
        wheel.HandleStealableFlag(true);
        var button = ButtonFor(wheel, Steal_WheelWrench);
        button.OnPointerDown(new PointerEventData());
        // Looks after a single frame and again after a second of holding, so neither a brief flash
        // nor a late start of the tool goes unnoticed.
        _w.Step();
        Assert.Empty(Shown());
        _w.StepSeconds(1f);
        Assert.Empty(Shown());
        Assert.Null(Handler.CurrentTool);
        _w.Settle();
    }

    [Fact]
    public void Picking_a_lock_shows_the_lock_pick_for_a_moment_and_puts_it_away()
    {
        var vehicle = _w.Vehicle();
        var door = MainRoadWorld.Part(vehicle, "DoorRearL");
        door._isLocked = true;
        var button = ButtonFor(door, Lockpick);
        button.OnPointerDown(new PointerEventData());
        _w.StepSeconds(0.3f);
        Assert.Equal(["Lockpick"], Shown());
        // The button is never let go in this test: the tool has to go away by itself once its
        // one-shot time is over. The 0.3 seconds already passed serve as slack.
        _w.StepSeconds(PlayerToolHandler.ONE_SHOT_SECONDS);
        Assert.Empty(Shown());
        Assert.Null(Handler.CurrentTool);
        Assert.False(door.IsLocked);
        _w.Settle();
    }

    [Fact]
    public void A_tool_playing_when_the_body_is_switched_off_is_put_away_not_found_moving_later()
    {
        var vehicle = _w.Vehicle();
        var door = MainRoadWorld.Part(vehicle, "DoorRearL");
        door._isLocked = true;
        var button = ButtonFor(door, Lockpick);
        button.OnPointerDown(new PointerEventData());
        _w.StepSeconds(0.2f);
        Assert.Equal(["Lockpick"], Shown());
        // Switches the body off in the middle of the one-shot and leaves it off for a second. When
        // it comes back, the lock pick must be hidden with no tween left that would move it again.
        _w.Body.GameObject.SetActive(false);
        _w.StepSeconds(1f);
        _w.Body.GameObject.SetActive(true);
        _w.Step();
        Assert.Empty(Shown());
        Assert.False(Tweens.IsTweening(Tool("Lockpick")));
        _w.Settle();
    }
}
