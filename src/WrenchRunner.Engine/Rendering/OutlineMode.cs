namespace WrenchRunner.Engine;

/// <summary>
/// Where an outline shows. The back end draws the outline as a shell around the object: visible parts
/// get it in every mode but <see cref="OutlineHidden"/>; the modes that show through walls draw the
/// shell over everything.
/// </summary>
public enum OutlineMode
{
    OutlineAll,
    OutlineVisible,
    OutlineHidden,
    OutlineAndSilhouette,
    SilhouetteOnly,
}
