using WrenchRunner.Foundation;

namespace WrenchRunner.Services;

/// <summary>Stand-in for the consent service until it is built: the privacy button's target, which opens nothing yet.</summary>
public sealed class GDPRMain : Singleton<GDPRMain>
{
    /// <summary>Opens the consent dialog for a player past its age gate; nothing until the dialog exists.</summary>
    public void EnableGdprPanel()
    {
    }
}
