namespace WrenchRunner.Engine.Raylib;

/// <summary>Counts of the last drawn frame, and the size of its 3D image in pixels (the window times the resolution scale).</summary>
public readonly record struct RenderStats(int Renderers, int Culled, int DrawCalls, int PointLights, int ImageWidth, int ImageHeight);
