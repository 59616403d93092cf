namespace WrenchRunner.Foundation;

/// <summary>
/// The save contract. Implementers register once with <see cref="GameDataSystem.RegisterObjectToSerialize"/>
/// (usually from their start step). Both calls run on the game thread. <see cref="OnLoadGame"/> must
/// catch its own failures: an exception escaping it marks the whole save file as corrupt.
/// </summary>
public interface ISerializable
{
    /// <summary>Writes this object's entries with <see cref="GameData.AddData"/>. The values must not be changed
    /// afterwards within the same frame; the save system freezes them before the frame ends.</summary>
    void OnSaveGame(GameData data);

    /// <summary>Reads this object's entries back, once after the save system's load.</summary>
    void OnLoadGame(GameData data);
}
