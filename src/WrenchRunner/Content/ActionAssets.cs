using System.Runtime.CompilerServices;
using WrenchRunner.Foundation;

namespace WrenchRunner.GameContent;

/// <summary>
/// The action-button records (content/Resources/.../InteractionActions), looked up by their action id
/// for the builders that set each object's action list. The records are the current world's own.
/// </summary>
internal static class ActionAssets
{
    internal const string INTERACTION_ACTIONS_PATH = "ScriptableObjects (Resources)/InteractionActions";

    internal const int STEAL = 0;
    internal const int GRAB = 1;
    internal const int DESTROY = 3;
    internal const int OPEN = 4;
    internal const int CLOSE = 5;
    internal const int LOCKPICK = 6;
    internal const int ENTER_VEHICLE = 7;
    internal const int STEAL_SCREWDRIVER = 8;
    internal const int STEAL_WHEELWRENCH = 9;
    internal const int STEAL_SUCTIONCUP = 10;
    internal const int HACK = 11;
    internal const int DROP = 12;
    internal const int TALK = 21;
    internal const int STEAL_SECOND_CROWBAR = 22;
    internal const int LOAD = 23;
    internal const int UNLOAD = 24;
    internal const int LOCKPICK_PREMIUM = 25;
    internal const int USE = 19;

    // Keyed by the current world's list of records, so each world looks up its own records.
    private static readonly ConditionalWeakTable<IReadOnlyList<InteractionActionSO>, Dictionary<int, InteractionActionSO>> s_byId = new();

    private static Dictionary<int, InteractionActionSO> ById =>
        s_byId.GetValue(Engine.Content.LoadAll<InteractionActionSO>(INTERACTION_ACTIONS_PATH), static records => records.ToDictionary(a => a.GetActionId()));

    public static IReadOnlyCollection<InteractionActionSO> All => ById.Values;

    /// <summary>The record with <paramref name="actionId"/>; a missing one is a content fault and throws.</summary>
    public static InteractionActionSO Get(int actionId) =>
        ById.TryGetValue(actionId, out var action) ? action : throw new KeyNotFoundException($"No action record with id {actionId}.");

    public static List<InteractionActionSO> List(params int[] actionIds) => actionIds.Select(Get).ToList();
}
