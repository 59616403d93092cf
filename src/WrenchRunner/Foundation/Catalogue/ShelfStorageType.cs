namespace WrenchRunner.Foundation;

/// <summary>The layout in which parts stand on a shelf. The integer values are stored in save records.</summary>
public enum ShelfStorageType
{
    Storage_1x1x6 = 0,
    Storage_2x2x6 = 1,
    Storage_1x1x8 = 2,
    Storage_2x1x8 = 3,
    Storage_1x1x2 = 4,
    Storage_1x1x3 = 5,
}
