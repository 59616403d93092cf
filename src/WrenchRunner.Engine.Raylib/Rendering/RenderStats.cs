namespace WrenchRunner.Engine.Raylib;

/// <summary>Counts of the last drawn frame.</summary>
public readonly record struct RenderStats(int Renderers, int Culled, int DrawCalls, int PointLights);
