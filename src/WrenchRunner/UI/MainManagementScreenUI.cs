using WrenchRunner.Engine;

namespace WrenchRunner.UI;

/// <summary>
/// Stand-in for the management screen and its tabs (built with the management issue): it only keeps
/// whether it is open and which tab is chosen, so the screen hub's calls have a target.
/// </summary>
public sealed class MainManagementScreenUI : Component
{
    internal bool IsOpen { get; private set; }

    internal int CurrentTab { get; private set; }

    public void HandleManagementScreen(bool isEnabled) => IsOpen = isEnabled;

    public void ChangeTab(int tabIndex) => CurrentTab = tabIndex;
}
