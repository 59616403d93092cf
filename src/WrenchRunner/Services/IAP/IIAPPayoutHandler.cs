using WrenchRunner.Platform.Store;

namespace WrenchRunner.Services.IAP;

/// <summary>Receives the catalog payouts of each completed purchase; sits on the store service's object.</summary>
public interface IIAPPayoutHandler
{
    void HandlePayout(string productId, PayoutDefinition payout);
}
