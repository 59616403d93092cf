using WrenchRunner.Engine;

namespace WrenchRunner.Player;

/// <summary>One enemy dot of the hacking game and the end of its lane it starts from.</summary>
public readonly record struct HackToolEnemyDotData(Transform EnemyDot, bool IsGoingFromUp);
