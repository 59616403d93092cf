using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

public enum ManagementTabSubtabType
{
    GrowthSubtab = 0,
    ServicesSubtab = 1,
}

/// <summary>One premium service button; its index in the tab's list is the service id.</summary>
public sealed record ServiceElement(AnimatedButton? ServiceButton, Text? ServiceButtonText, int ServiceCost, bool DisableOnTutorial);

/// <summary>
/// The management tab: the shop's growth, bought section by section, and the premium services (0 clear
/// empty boxes, 1 move full boxes to storage, 2 bring the truck to the warehouse, 3 bring the player to
/// the warehouse). It shows the growth subtab whenever it is enabled. Game thread only.
/// </summary>
public sealed class ManagementTabUI : Component
{
    internal const int SERVICE_CLEAR_EMPTY_BOXES = 0;
    internal const int SERVICE_MOVE_FULL_BOXES = 1;
    internal const int SERVICE_BRING_TRUCK = 2;
    internal const int SERVICE_BRING_PLAYER = 3;

    /// <summary>A service marked for it shows only once the tutorial is past this objective.</summary>
    internal const int SERVICES_TUTORIAL_OBJECTIVE = 5;
    internal const float GROWTH_SCROLL_SECONDS = 0.1f;

    internal ShopGrowthElementUI? _shopGrowthElementTemplate;
    internal AnimatedButton? _growthButton;
    internal GameObject? _growthSubtabObject;
    internal RectTransform? _growthElementsContent;
    internal ScrollRect? _growthElementsScrollRect;
    internal ServiceElement[] _serviceElements = Array.Empty<ServiceElement>();
    internal ScrollRect? _servicesScroll;
    internal AnimatedButton? _servicesButton;
    internal GameObject? _servicesSubtabObject;

    private readonly List<ShopGrowthElementUI> _growthElements = new();

    public IReadOnlyList<ShopGrowthElementUI> GrowthElements => _growthElements;

    protected override void OnEnabled() => EnableSubtab(ManagementTabSubtabType.GrowthSubtab);

    public void EnableSubtab(ManagementTabSubtabType subtab)
    {
        bool growth = subtab == ManagementTabSubtabType.GrowthSubtab;
        _growthSubtabObject?.SetActive(growth);
        if (_growthButton is not null) _growthButton.Interactable = !growth;
        _servicesSubtabObject?.SetActive(!growth);
        if (_servicesButton is not null) _servicesButton.Interactable = growth;
        if (growth) FillGrowthElementsContent();
        else UpdateServices();
    }

    public void OnGrowthSubtabButtonClicked() => EnableSubtab(ManagementTabSubtabType.GrowthSubtab);

    public void OnServicesSubtabButtonClicked()
    {
        EnableSubtab(ManagementTabSubtabType.ServicesSubtab);
        if (_servicesScroll is not null) _servicesScroll.HorizontalNormalizedPosition = 0f;
    }

    /// <summary>Creates one element per growth step of the catalogue the first time, and reloads them after.</summary>
    public void FillGrowthElementsContent()
    {
        if (!ResourcesSystem.Instance.IsAlive()) return;
        var datas = ResourcesSystem.Instance.GetShopGrowthDatas();
        bool reload = _growthElements.Count > 0;
        for (int i = 0; i < datas.Count; i++)
        {
            if (reload)
            {
                if (i >= _growthElements.Count) continue;
                // An element made before the warehouse existed has nothing to reload yet.
                if (_growthElements[i].GrowthData is null) _growthElements[i].InitializeGrowthElement(datas[i], FillGrowthElementsContent);
                else _growthElements[i].ReloadElement();
                continue;
            }
            if (_shopGrowthElementTemplate is null) break;
            var copy = Instantiate(_shopGrowthElementTemplate.GameObject, _growthElementsContent?.Transform ?? Transform);
            copy.SetActive(true);
            var element = copy.GetComponent<ShopGrowthElementUI>()!;
            element.InitializeGrowthElement(datas[i], FillGrowthElementsContent);
            _growthElements.Add(element);
        }
        if (_growthElementsScrollRect is { } scroll)
        {
            Tweens.Kill(scroll);
            scroll.HorizontalNormalizedPosTo(0f, GROWTH_SCROLL_SECONDS);
        }
        if (ManagementHints.IsExpandShopHint() && _growthElements.Count > 0) ManagementHints.Show(_growthElements[0].GetBuyButton());
    }

    /// <summary>Each service button is pressable only while its premium price can be paid; tutorial-gated ones hide early in the tutorial.</summary>
    public void UpdateServices()
    {
        var player = PlayerManager.Instance.IsAlive() ? PlayerManager.Instance : null;
        int objective = TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : TutorialManager.TUTORIAL_FINISHED_STEP_ID;
        foreach (var service in _serviceElements)
        {
            if (service.ServiceButton is { } button) button.Interactable = player is not null && player.CanPlayerPurchase(CurrencyType.Premium, service.ServiceCost);
            if (service.ServiceButtonText is not null) service.ServiceButtonText.Value = service.ServiceCost.ToString(CultureInfo.InvariantCulture);
            if (service.DisableOnTutorial && service.ServiceButton?.Transform.Parent is { } holder) holder.GameObject.SetActive(objective > SERVICES_TUTORIAL_OBJECTIVE);
        }
    }

    /// <summary>
    /// Buys service <paramref name="serviceButtonId"/> for its premium price. An unknown id does nothing,
    /// bringing the player does nothing while they drive, and a service that has nothing to act on (no
    /// warehouse, no truck) takes nothing.
    /// </summary>
    public void OnServicesButtonClicked(int serviceButtonId)
    {
        if (serviceButtonId < 0 || serviceButtonId >= _serviceElements.Length) return;
        if (!PlayerManager.Instance.IsAlive()) return;
        var vehicles = VehicleManager.Instance.IsAlive() ? VehicleManager.Instance : null;
        if (serviceButtonId == SERVICE_BRING_PLAYER && vehicles?.CurrentVehicle is not null) return;
        var player = PlayerManager.Instance;
        int cost = _serviceElements[serviceButtonId].ServiceCost;
        if (!player.CanPlayerPurchase(CurrencyType.Premium, cost))
        {
            PurchaseRefusal.Show(CurrencyType.Premium);
            return;
        }
        switch (serviceButtonId)
        {
            case SERVICE_CLEAR_EMPTY_BOXES:
                if (Boxes is not { } clearing) return;
                player.RemoveCurrency(CurrencyType.Premium, cost);
                clearing.ClearEmptyCardboxes();
                break;
            case SERVICE_MOVE_FULL_BOXES:
                if (Boxes is not { } moving) return;
                player.RemoveCurrency(CurrencyType.Premium, cost);
                moving.MoveFullCardboxesToStorage();
                break;
            case SERVICE_BRING_TRUCK:
                if (!EnvironmentManager.TryGetWarehouse(World, out var garage) || vehicles?.PlayerTruckVehicle is not { } truck || !truck.IsAlive()) return;
                player.RemoveCurrency(CurrencyType.Premium, cost);
                garage.MovePlayerVehicleToRespawnPoint(truck, false);
                break;
            case SERVICE_BRING_PLAYER:
                if (!EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return;
                player.RemoveCurrency(CurrencyType.Premium, cost);
                warehouse.MovePlayerToRespawnPoint();
                if (UiManager.Instance.IsAlive()) UiManager.Instance.ForceDisableManagementScreen();
                break;
        }
    }

    private static CardboxManager? Boxes => CardboxManager.Instance.IsAlive() ? CardboxManager.Instance : null;
}
