/*
 * Checks the storage screen against a live warehouse world: which rows it lists, how many parts a
 * row offers to take, and how it follows changes in stock. Each test fills the storage of a
 * WarehouseWorld, builds and enables the screen, then steps the world before reading the rows.
 * Rows stand in the order of the storage's stacks, so a row's index picks out its stack. Taking
 * parts goes through the row's own button, and the result is read back from the storage.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

public sealed class StorageScreenTests
{
    /// <summary>
    /// Tests compare only the ending of this text, such as " x7", so they do not depend on how the
    /// part itself is named.
    /// </summary>
    private static string Name(StoragePartElementUI e) => e._partNameText!.Value;

    [Fact]
    public void An_empty_storage_shows_only_the_empty_text()
    {
        using var w = new WarehouseWorld();
        var screen = StorageScreenBuilder.Build();
        screen.EnableStorageScreen();
        w.Step(2);
        Assert.True(screen.IsOpen);
        Assert.Empty(screen.SpawnedStorageElements);
        Assert.True(screen._storageEmptyText!.ActiveSelf);
    }

    [Fact]
    public void The_quantity_runs_from_one_to_a_carton_and_taking_closes_the_screen_with_the_stack_lowered()
    {
        using var w = new WarehouseWorld();
        w.Storage.AddPartToStorage(new StorageVehiclePart(1, 3, PartCondition.Good));
        w.Storage.AddPartToStorage(new StorageVehiclePart(2, 7, PartCondition.Poor));
        var screen = StorageScreenBuilder.Build();
        screen.EnableStorageScreen();
        w.Step(2);
        Assert.Equal(2, screen.SpawnedStorageElements.Count);
        Assert.False(screen._storageEmptyText!.ActiveSelf);
        var poor = screen.SpawnedStorageElements[1];
        Assert.EndsWith(" x7", Name(poor));
        Assert.True(poor._brokenQualityText!.ActiveSelf);
        Assert.False(screen.SpawnedStorageElements[0]._brokenQualityText!.ActiveSelf);
        Assert.True(screen.SpawnedStorageElements[0].IsFirstElement);

        // A decrease at 1 leaves 1, so a row can't ask for zero parts.
        poor.HandleCountToRemove(false);
        Assert.Equal(1, poor.CurrentCountToRemove);
        // Six increases from 1 would reach 7, the whole stack, but the count stops at 4: the
        // carton size of part 2 is the limit here, not the stock.
        for (int i = 0; i < 6; i++) poor.HandleCountToRemove(true);
        Assert.Equal(4, poor.CurrentCountToRemove);
        Assert.Equal("4", poor._partQuantityToTookOutText!.Value);

        // Taking 4 of the 7 leaves 3. The withdrawal runs over several frames, hence the longer
        // step before the stock is read.
        poor._takeButton!.OnClick.Invoke();
        w.Step(10);
        Assert.False(screen.IsOpen);
        Assert.Equal(3, w.Storage.GetPartsFromStorage()[1].PartCount);

        // Opening again must show the new count and still two rows, so rows from the first opening
        // may not pile up.
        screen.EnableStorageScreen();
        w.Step(2);
        Assert.EndsWith(" x3", Name(screen.SpawnedStorageElements[1]));
        Assert.Equal(2, screen.SpawnedStorageElements.Count);
    }

    [Fact]
    public void A_part_cleaned_into_storage_while_the_screen_is_open_joins_the_list_without_closing_it()
    {
        using var w = new WarehouseWorld();
        w.Storage.AddPartToStorage(new StorageVehiclePart(1, 3, PartCondition.Good));
        var screen = StorageScreenBuilder.Build();
        screen.EnableStorageScreen();
        screen.EnableStorageScreen();
        w.Step(2);
        var first = screen.SpawnedStorageElements[0];
        // The first addition equals the stack on show and must raise its row from 3 to 4 in place,
        // keeping the same element. The second has no stack yet and must add a row.
        w.Storage.AddPartToStorage(new StorageVehiclePart(1, 1, PartCondition.Good));
        w.Storage.AddPartToStorage(new StorageVehiclePart(3, 1, PartCondition.Good));
        w.Step(2);
        Assert.True(screen.IsOpen);
        Assert.Equal(2, screen.SpawnedStorageElements.Count);
        Assert.Same(first, screen.SpawnedStorageElements[0]);
        Assert.EndsWith(" x4", Name(first));
        Assert.EndsWith(" x1", Name(screen.SpawnedStorageElements[1]));

        // Opened twice, closed once: the screen no longer listens.
        screen.OnDisableStorageScreenClicked();
        // The storage now holds three stacks while the closed screen keeps its two rows, which
        // shows that even the doubled opening left no listener behind.
        w.Storage.AddPartToStorage(new StorageVehiclePart(2, 1, PartCondition.Good));
        w.Step();
        Assert.Equal(2, screen.SpawnedStorageElements.Count);
    }

    /// <summary>
    /// Nine parts are in stock, so the starting quantity of 4 comes from the carton size of part 2.
    /// Objective 20 stands for the ordinary case, which starts at 1.
    /// </summary>
    [Theory]
    [InlineData(StoragePartElementUI.TAKE_STOCK_OBJECTIVE_ID, 4)]
    [InlineData(20, 1)]
    public void At_the_take_stock_objectives_the_quantity_starts_at_a_full_carton(int objective, int quantity)
    {
        using var w = new WarehouseWorld(objective: objective);
        w.Storage.AddPartToStorage(new StorageVehiclePart(2, 9, PartCondition.Good));
        var screen = StorageScreenBuilder.Build();
        screen.EnableStorageScreen();
        w.Step(2);
        Assert.Equal(quantity, screen.SpawnedStorageElements[0].CurrentCountToRemove);
    }
}
