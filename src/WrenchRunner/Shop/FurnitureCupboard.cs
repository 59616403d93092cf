using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Shop;

/// <summary>
/// A cupboard of the shop: furniture with product shelves (in shelf order) and the spot where a customer
/// stands to take its products. It can be packed only with empty shelves. Game thread only.
/// </summary>
public sealed class FurnitureCupboard : FurnitureObject
{
    /// <summary>The shelves, in shelf order; tuning value.</summary>
    internal ProductShelf[] _cupboardShelves = [];

    /// <summary>Where a customer stands to take products; tuning value.</summary>
    internal Transform? _cupboardNpcStandPoint;

    public override bool CanBePacked() => GetRandomProductFromShelf(false) is null;

    /// <summary>Takes the entry's id and tells each shelf the cupboard's kind and its index.</summary>
    public override void InitializeFurniture(FurnitureDataSO furnitureData)
    {
        base.InitializeFurniture(furnitureData);
        for (int i = 0; i < _cupboardShelves.Length; i++) _cupboardShelves[i].InitializeShelf(furnitureData.GetFurnitureType(), i);
    }

    /// <summary>As furniture, with one record per shelf in shelf order.</summary>
    public override FurnitureSerializationData GetFurnitureSerializationData()
    {
        var record = base.GetFurnitureSerializationData();
        record.CupboardShelfSerializationData = _cupboardShelves.Select(s => s.GetShelfSerializationData()).ToList();
        return record;
    }

    /// <summary>
    /// The first product the shelves give in shelf order (skipping products a customer picked when asked),
    /// or null; the shelf that gives it re-prices it and checks its emptiness a second later. Not random,
    /// despite the name.
    /// </summary>
    public ShopPartObject? GetRandomProductFromShelf(bool ignoreTargetedProducts)
    {
        foreach (var shelf in _cupboardShelves)
        {
            if (shelf.GetPartObjectFromShelf(ignoreTargetedProducts) is { } product) return product;
        }
        return null;
    }

    /// <summary>Whether some shelf holds a product nobody picked (a look only: nothing is handed out or priced).</summary>
    internal bool HasFreeProduct() => Array.Exists(_cupboardShelves, s => s.IsAlive() && s.HasFreeProduct());

    public Transform? GetCupboardNpcStandPoint() => _cupboardNpcStandPoint;

    /// <summary>Shelf i takes record i, for as many as both have; each shelf ignores a record of another shelf id.</summary>
    public void LoadShelves(List<ShelfSerializationData> shelvesData)
    {
        int count = Math.Min(_cupboardShelves.Length, shelvesData.Count);
        for (int i = 0; i < count; i++) _cupboardShelves[i].LoadShelfData(shelvesData[i]).Forget("shelf load");
    }
}
