namespace WrenchRunner.Foundation;

/// <summary>A visual effect of the effects manager. The integer values are stored in save records.</summary>
public enum VfxEffectType
{
    ImpactEffect = 0,
    GlassShardsEffect = 1,
}
