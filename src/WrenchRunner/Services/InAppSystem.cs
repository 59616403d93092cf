using WrenchRunner.Foundation;

namespace WrenchRunner.Services;

/// <summary>Stand-in for the store purchasing service until it is built: the restore button's target.</summary>
public sealed class InAppSystem : Singleton<InAppSystem>
{
    /// <summary>Asks the store to restore earlier purchases; nothing until the store exists.</summary>
    public void RestorePurchases()
    {
    }
}
