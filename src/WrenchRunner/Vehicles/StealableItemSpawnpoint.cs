using WrenchRunner.Engine;

namespace WrenchRunner.Vehicles;

/// <summary>A place in a vehicle where a loose item may lie; the item is created as a child of <see cref="SpawnpointObject"/>.</summary>
public sealed record StealableItemSpawnpoint(Transform SpawnpointObject, int SpawnpointId);
