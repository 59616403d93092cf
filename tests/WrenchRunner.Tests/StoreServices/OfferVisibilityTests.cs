/*
 * Tests that an offer disappears from the interface once its product is owned. Own writes receipts
 * into the local store's file, Offer makes an object with the visibility handler, and StartStore
 * or Buy then triggers the change. Receipts have to be written before the store starts.
 */
using WrenchRunner.Engine;
using WrenchRunner.Platform.Store;
using WrenchRunner.Services.IAP;

namespace WrenchRunner.Tests.StoreServices;

public sealed class OfferVisibilityTests : IDisposable
{
    private StoreWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Writes the store's file by hand, numbering the transactions from 0. Without products the
    /// list is empty, which is the case of a new player.
    /// </summary>
    private void Own(params string[] products) =>
        File.WriteAllText(Path.Combine(_w.DataDirectory, LocalStore.FileName),
            "{\"Owned\":[" + string.Join(",", products.Select((p, i) => $"{{\"ProductId\":\"{p}\",\"TransactionId\":\"GPA.{i}\"}}")) + "],\"Pending\":[]}");

    private GameObject Offer(IAPType type)
    {
        var offer = new GameObject("Offer" + type);
        offer.AddComponent<IAPOfferVisibilityHandler>(h => h._iapType = type);
        return offer;
    }

    /// <summary>
    /// The third row is the special one: the starter pack alone also counts as having bought the
    /// no-ads offer, but not the other way round, as the second row shows.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, true, true)]
    public void Owned_offers_are_read_from_the_receipts_and_hidden_once_the_store_is_ready(bool removeAds, bool starter, bool noAdsOwned, bool starterOwned)
    {
        Own([.. removeAds ? new[] { StoreWorld.RemoveAds } : [], .. starter ? new[] { StoreWorld.StarterPack } : []]);
        var noAdsOffer = Offer(IAPType.NoAds);
        var starterOffer = Offer(IAPType.StarterPack);
        var cashOffer = Offer(IAPType.CashPack3);
        // Before the store has started, nothing counts as bought and both offers stay visible,
        // even when the file already holds their receipts.
        Assert.False(IAPOffers.HasNoAdsOfferBought());
        Assert.True(noAdsOffer.ActiveSelf && starterOffer.ActiveSelf);

        _w.StartStore();

        Assert.Equal((noAdsOwned, starterOwned), (IAPOffers.HasNoAdsOfferBought(), IAPOffers.HasStarterPackOfferBought()));
        Assert.Equal((!noAdsOwned, !starterOwned, true), (noAdsOffer.ActiveSelf, starterOffer.ActiveSelf, cashOffer.ActiveSelf));
    }

    [Fact]
    public void Buying_the_starter_pack_hides_both_offers_at_once_and_a_currency_pack_hides_nothing()
    {
        _w.StartStore();
        // These offers are made after the store is ready, so the handler must react to a purchase
        // and not only to the store's start.
        var noAdsOffer = Offer(IAPType.NoAds);
        var starterOffer = Offer(IAPType.StarterPack);
        var cashOffer = Offer(IAPType.CashPack);

        _w.Buy("com.vlx.wrenchrunner.cash_1000");
        Assert.True(noAdsOffer.ActiveSelf && starterOffer.ActiveSelf && cashOffer.ActiveSelf);

        // One purchase hides two offers, because the starter pack includes the removal of ads. The
        // cash pack stays, so it can be bought again.
        _w.Buy(StoreWorld.StarterPack);
        Assert.False(noAdsOffer.ActiveSelf);
        Assert.False(starterOffer.ActiveSelf);
        Assert.True(cashOffer.ActiveSelf);
    }
}
