namespace WrenchRunner.RoadNetwork;

/// <summary>A position or size on a grid: x is the column, y the row.</summary>
public readonly record struct Vector2Int(int x, int y);
