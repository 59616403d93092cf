using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>A hand tool shown in the first-person view while the player works on a part.</summary>
public interface ITool
{
    /// <summary>The action the tool plays for.</summary>
    InteractionActionType GetToolActionType();

    /// <summary>Shows the tool and starts its movement.</summary>
    void PlayToolAnimation();

    /// <summary>Puts the tool away; it is hidden once stopped.</summary>
    void StopToolAnimation();
}
