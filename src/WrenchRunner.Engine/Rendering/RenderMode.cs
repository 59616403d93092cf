namespace WrenchRunner.Engine;

/// <summary>Opaque surfaces write depth and are drawn first; transparent ones blend by alpha, back to front.</summary>
public enum RenderMode
{
    Opaque,
    Transparent,
}
