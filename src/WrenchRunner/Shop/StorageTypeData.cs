using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Shop;

/// <summary>One set of product places of a shelf, for one layout. A place is taken when it has a child; the product is its first child.</summary>
public sealed class StorageTypeData
{
    public ShelfStorageType StorageType { get; init; }

    public Transform[] StoragePlacesTransforms { get; init; } = [];

    /// <summary>Some place holds something.</summary>
    public bool IsInUse() => StoragePlacesTransforms.Any(p => p is not null && p.ChildCount > 0);

    /// <summary>The first place in order without a child.</summary>
    public bool TryGetFreePlace(out Transform freePlace)
    {
        freePlace = Array.Find(StoragePlacesTransforms, p => p is not null && p.ChildCount == 0)!;
        return freePlace is not null;
    }
}
