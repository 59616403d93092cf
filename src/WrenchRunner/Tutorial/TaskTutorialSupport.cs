using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Npc;
using WrenchRunner.Player;
using WrenchRunner.Tasks;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tutorial;

/// <summary>What the two task objectives share: the truck parked by the bar and the marked bar character.</summary>
internal static class TaskTutorialSupport
{
    /// <summary>Where the task objectives park the truck: east of the bar's car park, heading north.</summary>
    internal static readonly Vector3 TruckPosition = new(-46f, 0.8f, 16f);
    internal static readonly Vector3 TruckEuler = new(0f, 0f, 0f);
    internal const float NPC_SEARCH_RANGE = 9999f;
    internal const float OUTLINE_RETRY_SECONDS = 1f;

    /// <summary>
    /// Shows the task manager's arrow towards <paramref name="target"/>, riding before the camera in use as a
    /// task's start places it (a game resumed mid-chain has had no task start to place it).
    /// </summary>
    internal static void ShowTaskArrow(TaskArrowPointer arrow, Vector3 target)
    {
        var camera = Utils.GetMainCamera();
        if (camera.IsAlive() && !ReferenceEquals(arrow.Transform.Parent, camera.Transform)) arrow.ChangeArrowParentAndPosition(camera.Transform, TasksManager.ArrowLocalPosition);
        arrow.SetArrowTarget(target);
        arrow.HandleArrow(true);
    }

    internal static void MoveTruckToBar()
    {
        var vehicles = VehicleManager.Instance;
        if (!vehicles.IsAlive() || vehicles.PlayerTruckVehicle is not { } truck || !truck.IsAlive() || truck.GetVehicleController() is not { } controller) return;
        vehicles.MoveVehicle(controller, TruckPosition, MathUtil.FromEulerDegrees(TruckEuler));
    }

    /// <summary>
    /// Outlines a bar character once one is seated: each second the last of them within range of the player.
    /// Stops once the objective holds an outline, or when it is no longer running.
    /// </summary>
    internal static IEnumerator OutlineBarNpc(BaseTutorialObjective objective, Func<Transform?> barNpcsParent, Action<GameObject> addOutline)
    {
        for (;;)
        {
            if (objective._addedOutlines.Count > 0) yield break;
            if (barNpcsParent() is { } parent && parent.GameObject.IsAlive() && PlayerManager.Instance.IsAlive())
            {
                var player = PlayerManager.Instance.GetPlayerPosition();
                var npc = parent.GameObject.GetComponentsInChildren<BarTaskNpc>()
                    .LastOrDefault(n => Vector3.Distance(n.Transform.Position, player) <= NPC_SEARCH_RANGE);
                if (npc is not null) addOutline(npc.GameObject);
            }
            yield return new WaitSeconds(OUTLINE_RETRY_SECONDS);
            // An objective that ended before any character sat down marks none for good.
            if (!objective.IsObjectiveActive) yield break;
        }
    }
}
