using WrenchRunner.Engine;

namespace WrenchRunner.Player;

/// <summary>The player's interaction ray and its current target; carried by the player body and reached through <see cref="PlayerObject.GetInteractionHandler"/>.</summary>
public sealed class InteractionHandler : Component
{
}
