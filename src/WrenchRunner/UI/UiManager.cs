using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.UI;

/// <summary>
/// The holder of the eight shared screens that other subsystems open; the links are set by the scene
/// builder. A screen that is not built yet reads as null. Game thread only.
/// </summary>
public sealed class UiManager : Singleton<UiManager>
{
    internal MainManagementScreenUI? _mainManagementScreen;
    internal UpdatePriceScreenUI? _updatePriceScreen;
    internal RewardScreenUI? _rewardScreen;
    internal TaskContractScreenUI? _taskContractScreen;
    internal PopupInfoScreenUI? _popupInfoScreen;
    internal ThiefSenseScreenUI? _thiefSenseScreen;
    internal ObservationTopBarUI? _observationTopBar;
    internal WellDonePopupUI? _wellDonePopup;

    /// <summary>The bank tab's index in the management screen.</summary>
    internal const int BANK_TAB_INDEX = 3;

    public UpdatePriceScreenUI? GetUpdatePriceScreen() => _updatePriceScreen;

    public RewardScreenUI? GetRewardScreen() => _rewardScreen;

    public TaskContractScreenUI? GetTaskContractScreen() => _taskContractScreen;

    public PopupInfoScreenUI? GetPopupInfoScreen() => _popupInfoScreen;

    public ThiefSenseScreenUI? GetThiefSenseScreen() => _thiefSenseScreen;

    public ObservationTopBarUI? GetObservationTopBar() => _observationTopBar;

    /// <summary>True while the reward popup waits for its claim; the player cannot walk meanwhile.</summary>
    public bool IsRewardPopupEnabled() => _rewardScreen.IsAlive() && _rewardScreen!.IsPopupEnabled();

    /// <summary>Activates the well-done popup's object; its animation runs when it is enabled.</summary>
    public void EnableWellDonePopup() => _wellDonePopup?.GameObject.SetActive(true);

    public void ForceDisableManagementScreen() => _mainManagementScreen?.HandleManagementScreen(false);

    /// <summary>Opens the management screen (or keeps it open) on the bank tab.</summary>
    public void EnableBankTab()
    {
        if (_mainManagementScreen is null) return;
        _mainManagementScreen.HandleManagementScreen(true);
        _mainManagementScreen.ChangeTab(BANK_TAB_INDEX);
    }
}
