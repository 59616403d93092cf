using WrenchRunner.Engine;

namespace WrenchRunner.Tasks;

/// <summary>A bar seat: its transform (the seated character becomes its child) and its id, which the save refers to.</summary>
public sealed record TaskNpcSpawnpoint(Transform SpawnPoint, int SpawnPointId);
