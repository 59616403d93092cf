/*
 * Tests the worker who cleans the crate's parts and the popup that sells the cleaning. The
 * constructor builds both around a warehouse world and ties the worker to its crate; xUnit makes a
 * new instance for each case, so no state passes between them. Tests fill the crate through its
 * load path, start cleaning directly or through the popup, and step the world before reading the
 * result.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

public sealed class PartsCleanerTests : IDisposable
{
    private const int PRICE = 150;

    /// <summary>
    /// Declared first because field initialisers run from top to bottom, so the world exists before
    /// the rag and part objects are made.
    /// </summary>
    private readonly WarehouseWorld _w = new();
    private readonly PartsCleanerNpc _worker;
    private readonly PartsCleaningPopupUI _popup;
    private readonly GameObject _rag = new("Rag");
    private readonly GameObject _part = new("Part");
    private int _talks;

    public PartsCleanerTests()
    {
        _popup = new GameObject("Popup", active: false).AddComponent<PartsCleaningPopupUI>(p => p._partsCleaningPrice = PRICE);
        _worker = new GameObject("Worker").AddComponent<PartsCleanerNpc>(n =>
        {
            n._interactionActions = [ActionAssets.Get(ActionAssets.TALK)];
            n._onPlayerTalkedWithNpc = () => _talks++;
            n._ragObject = _rag;
            n._partObject = _part;
        });
        _w.Crate._partsCleanerNpc = _worker;
        _w.Step();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The setter adds the difference to the present amount: with 200 held, setting 149 adds -51.
    /// </summary>
    private float Money
    {
        get => _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money);
        set => _w.Player.AddCurrency(CurrencyType.Money, value - Money);
    }

    /// <summary>
    /// Loads one good piece per id with the cleaned flag at 0, which leaves the parts waiting for
    /// cleaning.
    /// </summary>
    private void Fill(params int[] partIds)
    {
        var data = new GameData();
        data.AddData(WarehousePartsCrate.CRATE_PARTS_KEY, partIds.Select(id => new StorageVehiclePart(id, 1, PartCondition.Good)).ToList());
        data.AddData(WarehousePartsCrate.ARE_PARTS_CLEANED_KEY, 0);
        _w.Crate.OnLoadGame(data);
        _w.Step(2);
    }

    /// <summary>
    /// Follows one part through four states: empty crate, waiting, being cleaned, and empty again.
    /// The worker can be talked to only in the second.
    /// </summary>
    [Fact]
    public void The_worker_talks_only_while_parts_wait_and_holds_rag_and_part_exactly_while_cleaning()
    {
        Assert.False(_worker.CanBeInteracted());
        Assert.False(_rag.ActiveSelf);

        Fill(1);
        Assert.True(_worker.CanBeInteracted());
        // Single also fails the test if the worker offers no action or more than one.
        _worker.Interact(_worker.GetAvaliableInteractionActions().Single());
        Assert.Equal(1, _talks);

        _w.Crate.StartCleaning(0f);
        _w.Step(2);
        Assert.True(_rag.ActiveSelf);
        Assert.True(_part.ActiveSelf);
        Assert.False(_worker.CanBeInteracted());

        // Long enough for the single part to be finished and leave the crate.
        _w.StepSeconds(4.2f);
        Assert.Equal(0, _w.Crate.GetPartsInsideCrateCount());
        Assert.False(_rag.ActiveSelf);
        Assert.False(_part.ActiveSelf);
        Assert.False(_worker.CanBeInteracted());
    }

    /// <summary>
    /// The rows are a paid start (500 to 350), one coin short at 149, an empty crate, and a crate
    /// already being cleaned. Only the player who cannot afford it keeps the popup open; the last
    /// two close it without charge.
    /// </summary>
    [Theory]
    [InlineData(500f, true, false, true, true, false)]
    [InlineData(PRICE - 1f, true, false, false, false, true)]
    [InlineData(500f, false, false, false, false, false)]
    [InlineData(500f, true, true, false, true, false)]
    public void The_cleaning_offer_charges_only_for_a_crate_of_waiting_parts(float money, bool withParts, bool alreadyCleaning, bool pays, bool cleaning, bool staysOpen)
    {
        if (withParts) Fill(1, 2);
        if (alreadyCleaning)
        {
            _w.Crate.StartCleaning(0f);
            _w.Step(2);
        }
        Money = money;
        _popup.EnablePopup();

        _popup.OnStartCleaningClicked();
        _w.Step(2);

        Assert.Equal(pays ? money - PRICE : money, Money);
        // ArePartsCleaned is already true while cleaning runs, so it shows here that the work has
        // started, not that it is finished.
        Assert.Equal(cleaning, _w.Crate.ArePartsCleaned);
        Assert.Equal(staysOpen, _popup.GameObject.ActiveSelf);
    }
}
