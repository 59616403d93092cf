namespace WrenchRunner.Engine;

/// <summary>
/// Where an outline shows. <see cref="OutlineVisible"/> rims only what the camera sees of the object;
/// <see cref="OutlineAll"/> rims the whole object, also through walls. The silhouette modes are drawn
/// like <see cref="OutlineAll"/> (no filled silhouette) and <see cref="OutlineHidden"/> draws nothing.
/// </summary>
public enum OutlineMode
{
    OutlineAll,
    OutlineVisible,
    OutlineHidden,
    OutlineAndSilhouette,
    SilhouetteOnly,
}
