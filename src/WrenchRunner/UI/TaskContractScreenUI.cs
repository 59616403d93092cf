using WrenchRunner.Engine;

namespace WrenchRunner.UI;

/// <summary>Stand-in for the bar's task contract (built with the tasks issue), so the screen hub can hold its link.</summary>
public sealed class TaskContractScreenUI : Component
{
}
