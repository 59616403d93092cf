namespace WrenchRunner.Player;

/// <summary>A world object that reacts to a tap on the screen (see <see cref="MouseClickHandler"/>). Game thread, at frame step 1.</summary>
public interface IClickable
{
    void OnMouseClick();
}
