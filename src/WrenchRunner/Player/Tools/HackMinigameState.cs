namespace WrenchRunner.Player;

/// <summary>The hacking game's reports: a game began, was won, or was lost on its last life.</summary>
public enum HackMinigameState
{
    Started = 0,
    Finished = 1,
    Failed = 2,
}
