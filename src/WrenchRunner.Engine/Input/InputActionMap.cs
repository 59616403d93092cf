/*
 * Holds the actions of one map and keeps their names unique. AddAction checks the name, builds the
 * action and appends it; lookups by name then scan the list, ignoring case. InputSystem updates
 * the actions once per frame in the order they were added, so that is also the order of their
 * callbacks.
 */
namespace WrenchRunner.Engine;

/// <summary>A named group of actions ("Player", "UI") enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();

    internal InputActionMap(InputSystem system, string name)
    {
        System = system;
        Name = name;
    }

    public InputSystem System { get; }

    public string Name { get; }

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Adds an action; names are unique within a map (case-insensitive).</summary>
    public InputAction AddAction(string name, InputActionType type = InputActionType.Value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name.Contains('/')) throw new ArgumentException($"Action name '{name}' must not contain '/'.", nameof(name));
        if (FindAction(name) is not null) throw new InvalidOperationException($"Map '{Name}' already has an action '{name}'.");
        var action = new InputAction(this, name, type);
        _actions.Add(action);
        return action;
    }

    public InputAction? FindAction(string name) => _actions.Find(a => string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase));

    public InputAction this[string name] => FindAction(name) ?? throw new KeyNotFoundException($"Map '{Name}' has no action '{name}'.");

    /// <summary>
    /// Reaches only the actions present now; one added later stays disabled until it is enabled
    /// itself.
    /// </summary>
    public void Enable()
    {
        foreach (var a in _actions) a.Enable();
    }

    public void Disable()
    {
        // Canceled callbacks of actuated Value and Button actions run inside this loop.
        foreach (var a in _actions) a.Disable();
    }
}
