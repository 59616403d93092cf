using WrenchRunner.Engine;

namespace WrenchRunner.Player;

/// <summary>Holds what the player carries; carried by the player body and reached through <see cref="PlayerObject.GetGrabHandler"/>.</summary>
public sealed class GrabHandler : Component
{
}
