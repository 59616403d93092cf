namespace WrenchRunner.Foundation;

/// <summary>
/// The save contract. Implementers register once with <see cref="GameDataSystem.RegisterObjectToSerialize"/>
/// (usually from their start step). Both calls run on the game thread. <see cref="OnLoadGame"/> must
/// catch its own failures: an exception escaping it marks the whole save file as corrupt.
/// </summary>
public interface ISerializable
{
    /// <summary>Writes this object's entries with <see cref="GameData.AddData"/>, and nothing else: the save system
    /// also calls it once after its load, into a container it throws away, to learn the types of the values. The
    /// values must not be changed afterwards within the same call; the save system copies them before it returns.</summary>
    void OnSaveGame(GameData data);

    /// <summary>Reads this object's entries back, once after the save system's load.</summary>
    void OnLoadGame(GameData data);
}
