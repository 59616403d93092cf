namespace WrenchRunner.Engine.Raylib;

/// <summary>
/// Counts of the last drawn frame, and the size of its 3D image in pixels (the window times the
/// resolution scale). <see cref="Renderers"/> counts what was drawn on its own or as a merged mesh;
/// <see cref="Merged"/> the renderers inside the merged meshes drawn; <see cref="SurfaceChanges"/> how
/// often consecutive meshes differed in surface; <see cref="Triangles"/> the triangles sent to the rasteriser.
/// </summary>
public readonly record struct RenderStats(int Renderers, int Culled, int DrawCalls, int PointLights, int ImageWidth, int ImageHeight, int Merged, int SurfaceChanges, int Triangles = 0);
