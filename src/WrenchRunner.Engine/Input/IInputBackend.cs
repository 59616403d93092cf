namespace WrenchRunner.Engine;

/// <summary>Reads the devices. Called once per frame in the input step, on the game thread.</summary>
public interface IInputBackend
{
    /// <summary>Writes the devices' current state into <paramref name="state"/> (it still holds the previous poll).</summary>
    void Poll(InputDeviceState state);

    /// <summary>Hides and captures the cursor (mouse delta keeps coming) or gives it back.</summary>
    void SetCursorLocked(bool locked);
}
