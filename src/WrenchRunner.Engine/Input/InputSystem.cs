using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// The world's input. In step 1 of each frame it polls the back end, updates <see cref="Keyboard"/>,
/// <see cref="Pointer"/> and <see cref="Gamepad"/> (with their this-frame edges), then every action map
/// in the order they were added, raising action callbacks. Add it before any system that reads input
/// in the same step (the UI event system), as hosts do. Game-thread only.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    private readonly List<InputActionMap> _maps = new();
    private readonly Dictionary<string, Vector2> _virtual = new(StringComparer.Ordinal);
    private readonly InputDeviceState _now = new();
    private readonly InputDeviceState _before = new();
    private IInputBackend _backend;
    private bool _cursorLocked;

    public override SystemPhase Phase => SystemPhase.Input;

    public InputSystem()
        : this(new ScriptedInputBackend())
    {
    }

    public InputSystem(IInputBackend backend)
    {
        _backend = backend;
        Keyboard = new Keyboard(_now, _before);
        Pointer = new Pointer(_now, _before);
        Gamepad = new Gamepad(_now, _before);
    }

    public static InputSystem Of(World world) => world.GetOrAddSystem<InputSystem>();

    public static InputSystem Current => Of(World.RequireCurrent());

    public IInputBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _backend = value;
            _backend.SetCursorLocked(_cursorLocked);
        }
    }

    public Keyboard Keyboard { get; }

    public Pointer Pointer { get; }

    public Gamepad Gamepad { get; }

    public IReadOnlyList<InputActionMap> Maps => _maps;

    /// <summary>Hides and captures the cursor for mouse look; the pointer position then stops moving.</summary>
    public bool CursorLocked
    {
        get => _cursorLocked;
        set
        {
            if (_cursorLocked == value) return;
            _cursorLocked = value;
            _backend.SetCursorLocked(value);
        }
    }

    /// <summary>Frames polled so far.</summary>
    public long Frame { get; private set; }

    public InputActionMap AddMap(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (FindMap(name) is not null) throw new InvalidOperationException($"An action map '{name}' exists already.");
        var map = new InputActionMap(this, name);
        _maps.Add(map);
        return map;
    }

    public InputActionMap? FindMap(string name) => _maps.Find(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The map of that name, made when missing.</summary>
    public InputActionMap GetOrAddMap(string name) => FindMap(name) ?? AddMap(name);

    /// <summary>An action by "Map/Action", or null.</summary>
    public InputAction? FindAction(string fullName)
    {
        int slash = fullName.IndexOf('/');
        if (slash <= 0) return null;
        return FindMap(fullName[..slash])?.FindAction(fullName[(slash + 1)..]);
    }

    public void EnableAll()
    {
        foreach (var m in _maps) m.Enable();
    }

    public void DisableAll()
    {
        foreach (var m in _maps) m.Disable();
    }

    /// <summary>
    /// Feeds a control path from code (an on-screen stick or button). The value holds until changed or
    /// cleared; actions bound to the path read it from the next input step.
    /// </summary>
    public void SetVirtualControl(string path, Vector2 value) => _virtual[InputControl.Normalise(path)] = value;

    public void SetVirtualControl(string path, float value) => SetVirtualControl(path, new Vector2(value, 0));

    public void ClearVirtualControl(string path) => _virtual.Remove(InputControl.Normalise(path));

    internal bool TryGetVirtualControl(string normalisedPath, out Vector2 value) => _virtual.TryGetValue(normalisedPath, out value);

    protected internal override void OnInput()
    {
        _before.CopyFrom(_now);
        _now.PointerDelta = Vector2.Zero;
        _now.Scroll = Vector2.Zero;
        _now.TypedText.Clear();
        _now.ClearMousePresses();
        // Keys held while focus is lost are released by the window layer (it reports the releases), so
        // focus is not consulted here: scripted and on-screen input keep working in an unfocused window.
        _backend.Poll(_now);
        Pointer.Update();
        Frame++;
        foreach (var map in _maps)
        {
            foreach (var action in map.Actions) action.Update(this, Frame);
        }
    }
}
