using System.Reflection;
using WrenchRunner.Player;

namespace WrenchRunner.Tutorial;

/// <summary>
/// The game's own interactable classes by name, for objectives that name the class to act on in their
/// settings. Closed to the concrete components of this assembly that implement <see cref="IInteractable"/>,
/// so a name in game data can never reach any other type.
/// </summary>
public static class InteractableTypes
{
    private static readonly Lazy<Dictionary<string, Type>> s_byName = new(Build);

    /// <summary>The interactable class called <paramref name="typeName"/> (its short name), or null.</summary>
    public static Type? Find(string? typeName) =>
        !string.IsNullOrEmpty(typeName) && s_byName.Value.TryGetValue(typeName, out var type) ? type : null;

    private static Dictionary<string, Type> Build()
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in typeof(InteractableTypes).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(IInteractable).IsAssignableFrom(type) || !typeof(Engine.Component).IsAssignableFrom(type)) continue;
            types.TryAdd(type.Name, type);
        }
        return types;
    }
}
