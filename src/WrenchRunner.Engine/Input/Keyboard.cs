namespace WrenchRunner.Engine;

/// <summary>Keyboard state of the current frame, with the edges since the previous one.</summary>
public sealed class Keyboard
{
    private readonly InputDeviceState _now;
    private readonly InputDeviceState _before;

    internal Keyboard(InputDeviceState now, InputDeviceState before)
    {
        _now = now;
        _before = before;
    }

    public bool IsPressed(Key key) => _now.IsKeyDown(key);

    public bool WasPressedThisFrame(Key key) => _now.IsKeyDown(key) && !_before.IsKeyDown(key);

    public bool WasReleasedThisFrame(Key key) => !_now.IsKeyDown(key) && _before.IsKeyDown(key);

    public bool AnyKeyPressedThisFrame
    {
        get
        {
            for (int k = 1; k < InputDeviceState.KeyCount; k++)
            {
                if (WasPressedThisFrame((Key)k)) return true;
            }
            return false;
        }
    }

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText => _now.TypedText.ToString();
}
