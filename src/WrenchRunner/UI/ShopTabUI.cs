using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Shop;

namespace WrenchRunner.UI;

/// <summary>One line of the shop cart: a furniture piece, or a number of cartons of one part.</summary>
public sealed record ShopCartEntryData(bool IsFurniture, int EntryId, int ItemCount);

/// <summary>
/// The shop tab of the management screen: cartons of shop parts (one page) and furniture (the other) go
/// into a cart, and buying the cart pays its total and places one delivery order per entry. Entries are
/// never merged. The cart lives only while the tab is enabled. Game thread only.
/// </summary>
public sealed class ShopTabUI : Component
{
    internal readonly List<ShopCartEntryData> _shopCartEntries = new();
    internal ProductElementUI? _productElementTemplate;
    internal ScrollRect? _productsScrollRect;
    internal GameObject? _productsTabTransform;
    internal RectTransform? _productsElementsContent;
    internal AnimatedButton? _productsTabButton;
    internal FurnitureShopElementUI? _furnitureShopElementTemplate;
    internal ScrollRect? _furnitureScrollRect;
    internal GameObject? _furnitureTabTransform;
    internal RectTransform? _furnitureElementsContent;
    internal AnimatedButton? _furnitureTabButton;
    internal Text? _cartCostText;
    internal Text? _cartProductsAmountText;
    internal Transform? _buyButtonTransform;

    private readonly List<ProductElementUI> _products = new();
    private readonly List<FurnitureShopElementUI> _furniture = new();

    public IReadOnlyList<ShopCartEntryData> CartEntries => _shopCartEntries;

    public IReadOnlyList<ProductElementUI> Products => _products;

    public IReadOnlyList<FurnitureShopElementUI> Furniture => _furniture;

    protected override void OnEnabled()
    {
        _shopCartEntries.Clear();
        UpdateCartTexts();
        EnableTab(false);
    }

    /// <summary>Shows the furniture page (true) or the products page, filling it the first time.</summary>
    public void EnableTab(bool isFurnitureTab)
    {
        _productsTabTransform?.SetActive(!isFurnitureTab);
        if (_productsTabButton is not null) _productsTabButton.Interactable = isFurnitureTab;
        _furnitureTabTransform?.SetActive(isFurnitureTab);
        if (_furnitureTabButton is not null) _furnitureTabButton.Interactable = !isFurnitureTab;
        if (isFurnitureTab)
        {
            PopulateFurnitureElementsContent();
            if (_furnitureScrollRect is not null) _furnitureScrollRect.HorizontalNormalizedPosition = 0f;
            if (ManagementHints.IsOrderFurnitureHint() && _furniture.Count > 1) ManagementHints.Show(_furniture[1].Transform, ManagementHints.FurnitureElementHandPosition);
        }
        else
        {
            PopulateProductsElementsContent();
            if (_productsScrollRect is not null) _productsScrollRect.VerticalNormalizedPosition = 1f;
            if (ManagementHints.IsOrderFurnitureHint()) ManagementHints.Show(_furnitureTabButton?.Transform, ManagementHints.FurnitureTabHandPosition);
        }
    }

    /// <summary>The elements' callback: appends an entry (never merged) and refreshes the totals.</summary>
    public void AddToCart(bool isFurniture, int entryId, int count)
    {
        _shopCartEntries.Add(new ShopCartEntryData(isFurniture, entryId, count));
        UpdateCartTexts();
        if (isFurniture && ManagementHints.IsOrderFurnitureHint()) ManagementHints.ShowAtY(_buyButtonTransform, ManagementHints.BUY_BUTTON_HAND_Y);
    }

    /// <summary>The cart's price: a furniture piece's value once, a product's carton price times its cartons; an unknown id adds nothing.</summary>
    public float GetCartCost()
    {
        float cost = 0f;
        foreach (var entry in _shopCartEntries)
        {
            if (entry.IsFurniture)
            {
                if (FindFurniture(entry.EntryId) is { } furniture) cost += furniture.GetFurnitureValue();
            }
            else if (FindPart(entry.EntryId) is { } part)
            {
                cost += CartonPrice(part) * entry.ItemCount;
            }
        }
        return cost;
    }

    public void UpdateCartTexts()
    {
        if (_cartCostText is not null) _cartCostText.Value = RewardScreenUI.FormatMoney(GetCartCost());
        if (_cartProductsAmountText is not null) _cartProductsAmountText.Value = _shopCartEntries.Sum(e => e.ItemCount).ToString(CultureInfo.InvariantCulture);
    }

    public void OnClearClick()
    {
        _shopCartEntries.Clear();
        UpdateCartTexts();
    }

    /// <summary>
    /// Pays the cart and places one delivery order per entry, in order, then empties the cart. An empty cart,
    /// or one the money does not cover, changes nothing (the latter says so on the message line). Entries whose id the catalogue does not know are
    /// dropped rather than ordered, since they would deliver some other item for nothing.
    /// </summary>
    public void OnBuyClick()
    {
        if (_shopCartEntries.Count == 0 || !PlayerManager.Instance.IsAlive()) return;
        float cost = GetCartCost();
        var player = PlayerManager.Instance;
        if (!player.CanPlayerPurchase(CurrencyType.Money, cost))
        {
            PurchaseRefusal.Show(CurrencyType.Money);
            return;
        }
        player.RemoveCurrency(CurrencyType.Money, cost);
        if (ManagementHints.Objective() == ManagementHints.ORDER_FURNITURE_OBJECTIVE) ManagementHints.Hide();
        if (OrdersManager.Instance.IsAlive())
        {
            foreach (var entry in _shopCartEntries)
            {
                bool known = entry.IsFurniture ? FindFurniture(entry.EntryId) is not null : FindPart(entry.EntryId) is not null;
                if (known) OrdersManager.Instance.CreateNewOrder(entry.IsFurniture, entry.EntryId, entry.ItemCount);
            }
        }
        _shopCartEntries.Clear();
        UpdateCartTexts();
    }

    /// <summary>One element per shop part of the catalogue (part class ShopItem), in catalogue order; only the first time.</summary>
    public void PopulateProductsElementsContent()
    {
        if (_products.Count > 0 || _productElementTemplate is null || !ResourcesSystem.Instance.IsAlive()) return;
        foreach (var part in ResourcesSystem.Instance.GetVehiclePartDatas())
        {
            if (part.GetPartClassType() != VehiclePartClassType.ShopItem) continue;
            var copy = Instantiate(_productElementTemplate.GameObject, _productsElementsContent?.Transform ?? Transform);
            copy.SetActive(true);
            var element = copy.GetComponent<ProductElementUI>()!;
            _products.Add(element);
            element.InitializeProductElement(part, AddToCart).Forget("product element");
        }
    }

    /// <summary>One element per furniture piece of the catalogue; only the first time.</summary>
    public void PopulateFurnitureElementsContent()
    {
        if (_furniture.Count > 0 || _furnitureShopElementTemplate is null || !ResourcesSystem.Instance.IsAlive()) return;
        foreach (var data in ResourcesSystem.Instance.GetFurnitureDatas())
        {
            var copy = Instantiate(_furnitureShopElementTemplate.GameObject, _furnitureElementsContent?.Transform ?? Transform);
            copy.SetActive(true);
            var element = copy.GetComponent<FurnitureShopElementUI>()!;
            _furniture.Add(element);
            element.InitializeFurnitureShopElement(data, AddToCart).Forget("furniture element");
        }
    }

    /// <summary>What one carton of <paramref name="part"/> costs: its unit value times its carton's capacity.</summary>
    internal static float CartonPrice(VehiclePartDataSO part) => part.GetPartUnitValue() * part.GetPartCardboardMaxAmount();

    private static VehiclePartDataSO? FindPart(int id) =>
        ResourcesSystem.Instance.IsAlive() ? ResourcesSystem.Instance.GetVehiclePartDatas().Find(p => p.GetPartId() == id) : null;

    private static FurnitureDataSO? FindFurniture(int id) =>
        ResourcesSystem.Instance.IsAlive() ? ResourcesSystem.Instance.GetFurnitureDatas().Find(f => f.GetFurnitureId() == id) : null;
}

/// <summary>A shop part in the shop tab: its carton price, a carton count from 1 to 99 and the add button.</summary>
public sealed class ProductElementUI : Component
{
    internal const int MAX_COUNT = 99;

    internal VehiclePartDataSO? _partData;
    internal Action<bool, int, int>? _addToCartAction;
    internal int _currentCountToAdd = 1;
    internal Image? _productSpriteImage;
    internal Text? _productNameText;
    internal Text? _productPriceText;
    internal Text? _productQuantityToAddText;
    internal AnimatedButton? _plusButton;
    internal AnimatedButton? _minusButton;
    internal AnimatedButton? _addButton;

    public int CurrentCountToAdd => _currentCountToAdd;

    public VehiclePartDataSO? PartData => _partData;

    public async Task InitializeProductElement(VehiclePartDataSO partData, Action<bool, int, int> addToCartAction)
    {
        _partData = partData;
        _addToCartAction = addToCartAction;
        _plusButton?.OnClick.AddListener(() => HandleCountToAdd(true));
        _minusButton?.OnClick.AddListener(() => HandleCountToAdd(false));
        _addButton?.OnClick.AddListener(OnAddToCartClick);
        if (_productPriceText is not null) _productPriceText.Value = RewardScreenUI.FormatMoney(ShopTabUI.CartonPrice(partData));
        if (_productQuantityToAddText is not null) _productQuantityToAddText.Value = "1";
        if (_productNameText is not null) _productNameText.Value = partData.GetPartName();
        var sprite = await partData.GetPartSprite();
        if (this.IsAlive() && _productSpriteImage is not null) _productSpriteImage.Sprite = sprite;
    }

    /// <summary>One carton more (to at most 99) or fewer (to at least 1); the count stays after adding.</summary>
    public void HandleCountToAdd(bool add)
    {
        _currentCountToAdd = Math.Clamp(_currentCountToAdd + (add ? 1 : -1), 1, MAX_COUNT);
        if (_productQuantityToAddText is not null) _productQuantityToAddText.Value = _currentCountToAdd.ToString(CultureInfo.InvariantCulture);
    }

    public void OnAddToCartClick()
    {
        if (_partData is not null) _addToCartAction?.Invoke(false, _partData.GetPartId(), _currentCountToAdd);
    }
}

/// <summary>A furniture piece in the shop tab: its name, value and the add button (one piece per tap).</summary>
public sealed class FurnitureShopElementUI : Component
{
    internal Action<bool, int, int>? _addToCartAction;
    internal int _furnitureId;
    internal Text? _furnitureNameText;
    internal Text? _furnitureValueText;
    internal Image? _furnitureSpriteImage;
    internal AnimatedButton? _addButton;

    public int FurnitureId => _furnitureId;

    public async Task InitializeFurnitureShopElement(FurnitureDataSO data, Action<bool, int, int> addToCartAction)
    {
        _addToCartAction = addToCartAction;
        _furnitureId = data.GetFurnitureId();
        _addButton?.OnClick.AddListener(OnAddToCartClicked);
        if (_furnitureNameText is not null) _furnitureNameText.Value = data.GetFurnitureName();
        if (_furnitureValueText is not null) _furnitureValueText.Value = RewardScreenUI.FormatMoney(data.GetFurnitureValue());
        var sprite = await data.GetFurnitureSprite();
        if (this.IsAlive() && _furnitureSpriteImage is not null) _furnitureSpriteImage.Sprite = sprite;
    }

    public void OnAddToCartClicked() => _addToCartAction?.Invoke(true, _furnitureId, 1);
}
