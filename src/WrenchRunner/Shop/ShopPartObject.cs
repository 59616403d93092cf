using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Shop;

/// <summary>
/// One product of the shop: lies in a box slot, on a shelf place, in a customer's hands, on the register's
/// counter and at last under the checkout place. Tapped while it waits on the counter and the player
/// stands at the register, it is scanned. Game thread only.
/// </summary>
public sealed class ShopPartObject : Component, IClickable
{
    /// <summary>The material flag of the shop-part look that shows a product dented.</summary>
    internal const string DEFORMATION_PROPERTY = "_EnableDeformationNormal";

    /// <summary>A customer has picked this product; shelves then hand it to nobody else.</summary>
    public bool IsTargetedByNpc { get; private set; }

    internal PartCondition _partCondition;
    private Renderer? _partRenderer;
    private Collider? _partCollider;
    private Outline? _outline;
    internal int _partObjectId;
    internal float _partObjectPrice;
    private bool _isReadyForCheckout;

    public bool IsReadyForCheckout => _isReadyForCheckout;

    protected override void OnCreate()
    {
        _partRenderer = GetComponentInChildren<Renderer>(includeInactive: true);
        _partCollider = GetComponent<Collider>();
        if (_partCollider is not null) _partCollider.Enabled = false;
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
    }

    /// <summary>Sets the catalogue id and condition; a poor product is drawn dented where its material can show it.</summary>
    public void InitializePartObject(int partId, PartCondition partCondition)
    {
        _partObjectId = partId;
        _partCondition = partCondition;
        if (_partRenderer?.Material is { } material && material.HasProperty(DEFORMATION_PROPERTY))
        {
            material.SetFloat(DEFORMATION_PROPERTY, partCondition == PartCondition.Poor ? 1f : 0f);
        }
    }

    public VehiclePartDataSO GetPartData() => ResourcesSystem.Instance.GetVehiclePartDataById(_partObjectId);

    public PartCondition GetPartCondition() => _partCondition;

    public int GetPartObjectId() => _partObjectId;

    public float GetPartPrice() => _partObjectPrice;

    public void SetPartPrice(float price) => _partObjectPrice = price;

    public void SetTargetedByNpc(bool isTargeted) => IsTargetedByNpc = isTargeted;

    /// <summary>Readiness, outline and collider follow <paramref name="isReady"/>: only a ready product can be tapped.</summary>
    public void HandleReadyForCheckout(bool isReady)
    {
        _isReadyForCheckout = isReady;
        if (_outline is not null) _outline.Enabled = isReady;
        HandlePartCollider(isReady);
    }

    public void HandlePartCollider(bool isEnabled)
    {
        if (_partCollider is not null) _partCollider.Enabled = isEnabled;
    }

    /// <summary>A tap: scanned when it waits on the counter and the player stands at the warehouse's register.</summary>
    public void OnMouseClick()
    {
        if (!_isReadyForCheckout || !EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return;
        if (warehouse.GetShopCashRegister() is not { } register || !register.IsAlive() || !register.IsPlayerStanding) return;
        HandleReadyForCheckout(false);
        register.AddPartToCheckout(this);
    }
}
