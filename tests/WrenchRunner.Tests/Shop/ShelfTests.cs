/*
 * Covers the shelf's own rules: what it accepts, how it prices products, when its label hides, and
 * what it restores from a save. Each test works on a fresh ShelfTestWorld. The first product put
 * on an empty shelf fixes its part, condition and opening price, and later products must match.
 * Handing out a product does not detach it; the test does that with SetParent(null), and the shelf
 * notices it is empty only after a delay.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Shop;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

public sealed class ShelfTests
{
    private static string L(string key) => LocalizationSystem.Instance.GetLocalizedString(key);

    /// <summary>
    /// The cases are, in order: wrong furniture, a layout this shelf lacks (refused without any
    /// popup), a different part, a different condition, and a seventh part for six places. The last
    /// number is how long the popup stays.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 4, PartCondition.Good, "ui_you_need_to_put_this_on_WheelsCupboard", 2.5f)]
    [InlineData(new int[0], 5, PartCondition.Good, null, 0f)]
    [InlineData(new[] { 1 }, 2, PartCondition.Good, "ui_you_cant_put_it_there", 2.5f)]
    [InlineData(new[] { 1 }, 1, PartCondition.Poor, "ui_product_not_the_same_condition", 2.5f)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1 }, 1, PartCondition.Good, "ui_shelf_is_full", 0.5f)]
    public void A_refused_product_stays_off_the_shelf_and_the_popup_says_why_for_its_time(int[] before, int partId, PartCondition condition, string? key, float seconds)
    {
        using var w = new ShelfTestWorld();
        foreach (int id in before) w.Put(id);
        w.Shop.Step();
        var part = w.Put(partId, condition);
        Assert.Null(part.Transform.Parent);
        Assert.Equal(before.Length, w.Shelf.GetPartObjectsFromShelf().Count);
        Assert.Equal(key is null ? null : L(key), w.Popup.ShownText);
        if (key is null) return;
        // Brackets the display time: for 2.5 seconds the text must still be there at 2.4 and be
        // gone at 2.6.
        w.Shop.StepSeconds(seconds - 0.1f);
        Assert.Equal(L(key), w.Popup.ShownText);
        w.Shop.StepSeconds(0.2f);
        Assert.Null(w.Popup.ShownText);
    }

    /// <summary>
    /// A poor part opens at half its value, so part 1 starts at 15 instead of 30. Part 6 uses the
    /// other set of places.
    /// </summary>
    [Theory]
    [InlineData(1, PartCondition.Good, 30f, "$30.00")]
    [InlineData(1, PartCondition.Poor, 15f, "$15.00")]
    [InlineData(6, PartCondition.Good, 40f, "$40.00")]
    public void The_first_product_fixes_kind_condition_and_opening_price_even_after_another_price(int partId, PartCondition condition, float price, string shown)
    {
        using var w = new ShelfTestWorld();
        w.Put(2);
        // Leaves a distinctive price behind, so a price carried over from the previous product
        // would show up in the checks below.
        w.Shelf.SetProductPrice(99f);
        var taken = w.Shelf.GetPartObjectFromShelf(false)!;
        taken.Transform.SetParent(null);
        // The shelf needs this wait to forget its part; until then it would refuse a different
        // one.
        w.Shop.StepSeconds(ProductShelf.EMPTINESS_CHECK_SECONDS + 0.05f);
        Assert.Equal(-1, w.Shelf.GetProductOnShelfId());
        Assert.False(w.Label.GameObject.ActiveSelf);

        var part = w.Put(partId, condition);
        Assert.NotNull(part.Transform.Parent);
        Assert.Equal(partId, w.Shelf.GetProductOnShelfId());
        Assert.Equal(price, w.Shelf.GetCurrentProductPrice());
        Assert.True(w.Label.GameObject.ActiveSelf);
        Assert.Equal(shown, w.Label.ShownPrice);
        // The price is also written to the part when it is handed out, not just shown on the
        // label.
        Assert.Equal(price, w.Shelf.GetPartObjectFromShelf(false)!.GetPartPrice());
    }

    [Fact]
    public void Products_take_the_price_set_later_when_they_are_handed_out_and_picked_ones_are_skipped()
    {
        using var w = new ShelfTestWorld();
        var first = w.Put(1);
        var second = w.Put(1);
        Assert.True(w.Shelf.SetProductPrice(42.5f));
        Assert.Equal("$42.50", w.Label.ShownPrice);
        // Passing true skips products already targeted by a customer, so the second is returned;
        // passing false ignores the mark and returns the first. With both marked, asking with true
        // gives null.
        first.SetTargetedByNpc(true);
        var handed = w.Shelf.GetPartObjectFromShelf(true);
        Assert.Same(second, handed);
        Assert.Equal(42.5f, handed!.GetPartPrice());
        Assert.Same(first, w.Shelf.GetPartObjectFromShelf(false));
        second.SetTargetedByNpc(true);
        Assert.Null(w.Shelf.GetPartObjectFromShelf(true));
    }

    /// <summary>
    /// NaN needs its own case because every ordering comparison with it is false, so a plain check
    /// against a lower and an upper limit would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(2_000_000f)]
    public void A_price_out_of_range_is_refused_and_the_old_price_stays(float price)
    {
        using var w = new ShelfTestWorld();
        w.Put(1);
        Assert.False(w.Shelf.SetProductPrice(price));
        Assert.Equal(30f, w.Shelf.GetCurrentProductPrice());
        Assert.Equal("$30.00", w.Label.ShownPrice);
    }

    [Fact]
    public void The_label_hides_once_the_last_product_has_left_and_a_late_check_still_sees_it()
    {
        using var w = new ShelfTestWorld();
        w.Put(1);
        w.Put(1);
        // Timeline in seconds: the first product leaves at 0, the second is handed out at 0.5 and
        // leaves at 0.7. The label must still be up at 1.2 and down by 1.6, so the check belonging
        // to the first product must not be the last one.
        var a = w.Shelf.GetPartObjectFromShelf(false)!;
        a.Transform.SetParent(null);
        w.Shop.StepSeconds(0.5f);
        // The last product is handed out half a second later and leaves the shelf a little after that.
        var b = w.Shelf.GetPartObjectFromShelf(false)!;
        w.Shop.StepSeconds(0.2f);
        b.Transform.SetParent(null);
        w.Shop.StepSeconds(0.5f);
        Assert.True(w.Label.GameObject.ActiveSelf);
        w.Shop.StepSeconds(0.4f);
        Assert.False(w.Label.GameObject.ActiveSelf);
        Assert.Equal(-1, w.Shelf.GetProductOnShelfId());
    }

    [Fact]
    public void Loading_restores_the_count_and_the_saved_price_and_leaves_out_what_does_not_fit()
    {
        using var w = new ShelfTestWorld();
        // Nine parts are saved but the layout has four places, so four load and five are left out,
        // without the popup a player would get. The price of 55.5 must win over the opening price,
        // which for a poor part 6 would be 20.
        var load = w.Shelf.LoadShelfData(new ShelfSerializationData { ShelfId = 2, CurrentPartId = 6, CurrentPartCount = 9, CurrentPartPrice = 55.5f, IsPoorCondition = true });
        w.Shop.StepUntilDone(load);
        Assert.Equal(4, w.Shelf.GetPartObjectsFromShelf().Count);
        Assert.All(w.Shelf.GetPartObjectsFromShelf(), p => Assert.Equal(PartCondition.Poor, p.GetPartCondition()));
        Assert.Equal(55.5f, w.Shelf.GetCurrentProductPrice());
        Assert.Null(w.Popup.ShownText);
        var saved = w.Shelf.GetShelfSerializationData();
        // Saving again writes the four parts really present, not the nine that were asked for.
        Assert.Equal((2, 6, 4, 55.5f, true), (saved.ShelfId, saved.CurrentPartId, saved.CurrentPartCount, saved.CurrentPartPrice, saved.IsPoorCondition));
    }

    /// <summary>
    /// The cases are another shelf's id, no part, an unknown part, a negative price and a negative
    /// count. The bad price alone does not stop the load: both parts appear at the opening price of
    /// 40. An expected price of -1 means the price is not checked.
    /// </summary>
    [Theory]
    [InlineData(3, 6, 2, 50f, 0, -1f)]
    [InlineData(2, -1, 2, 50f, 0, -1f)]
    [InlineData(2, 99, 2, 50f, 0, -1f)]
    [InlineData(2, 6, 2, -5f, 2, 40f)]
    [InlineData(2, 6, -3, 50f, 0, -1f)]
    public void A_saved_shelf_for_another_shelf_or_with_bad_values_loads_what_it_can(int shelfId, int partId, int count, float price, int loaded, float expectedPrice)
    {
        using var w = new ShelfTestWorld();
        var load = w.Shelf.LoadShelfData(new ShelfSerializationData { ShelfId = shelfId, CurrentPartId = partId, CurrentPartCount = count, CurrentPartPrice = price });
        w.Shop.StepUntilDone(load);
        Assert.Equal(loaded, w.Shelf.GetPartObjectsFromShelf().Count);
        if (expectedPrice >= 0f) Assert.Equal(expectedPrice, w.Shelf.GetCurrentProductPrice());
    }
}
