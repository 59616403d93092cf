using WrenchRunner.Engine;

namespace WrenchRunner.Services.GDPR;

/// <summary>The consent dialog: the age gate, the first-launch consent panel and the data-management panel.</summary>
public sealed class GDPRUI : Component
{
    /// <summary>Opens the dialog: the data-management form on a second launch, else the age gate or the consent panel.</summary>
    public void EnableGdprPanel(bool isSecondLaunch)
    {
    }
}
