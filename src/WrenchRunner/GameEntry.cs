using WrenchRunner.Engine;

namespace WrenchRunner;

/// <summary>Registers the game's scenes and templates with a new world and loads the first scenes.</summary>
public static class GameEntry
{
    public static void Boot(World world)
    {
        Log.Info("[GAME]: boot");
    }
}
