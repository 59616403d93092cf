using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>A vertex of UI geometry: position in the graphic's local space, texture coordinate (v down).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
