namespace WrenchRunner.Engine;

/// <summary>How a sub-mesh's indices are read.</summary>
public enum MeshTopology
{
    Triangles,
    Lines,
    LineStrip,
    Points,
}
