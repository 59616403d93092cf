namespace WrenchRunner.Player;

/// <summary>
/// An object the player can carry. Its own Grab action calls <see cref="Grab"/>, which makes it
/// carryable, clears the interaction target and hands itself to <see cref="GrabHandler.SetGrabbedItem"/>.
/// <see cref="Drop"/> is called only by <see cref="GrabHandler.DropGrabbedItem"/>. Game thread only.
/// </summary>
public interface IGrabbable
{
    GrabbableObjectData GrabbableObjectData { get; }

    void Grab();

    void Drop();
}
