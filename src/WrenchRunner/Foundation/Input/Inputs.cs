using System.Text.Json;
using System.Text.Json.Serialization;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// The game's input actions, built on the world's input system from the action-map description
/// content/Input/Inputs.json: maps of named actions (type and expected value) and their bindings, a
/// two-dimensional composite being a binding with "isComposite" followed by its four parts (up, down,
/// left, right). A binding with an empty path never triggers and is not added. Actions are found by
/// "Map/Action". Game thread only.
/// </summary>
public sealed class Inputs
{
    public const string ASSET_PATH = "Input/Inputs.json";

    private readonly List<InputActionMap> _maps = new();

    private Inputs()
    {
    }

    public IReadOnlyList<InputActionMap> Maps => _maps;

    /// <summary>
    /// Builds the collection from the description on <paramref name="input"/>. Maps and actions that
    /// exist already (a second collection in the same world) are reused as they are. A missing or
    /// unreadable description is logged and gives an empty collection, whose reads are at rest.
    /// </summary>
    public static Inputs Load(InputSystem input)
    {
        var inputs = new Inputs();
        string? text = Content.ReadText(ASSET_PATH);
        if (text is null)
        {
            Log.Error($"[INPUTS]: the input description '{ASSET_PATH}' was not found; no input actions exist.");
            return inputs;
        }
        try
        {
            var asset = JsonSerializer.Deserialize<AssetRecord>(text, s_options) ?? throw new JsonException("the description is empty");
            foreach (var map in asset.Maps ?? new List<MapRecord>()) inputs._maps.Add(BuildMap(input, map));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"[INPUTS]: the input description '{ASSET_PATH}' could not be read: {e.Message}");
        }
        return inputs;
    }

    /// <summary>The action named "Map/Action", or null.</summary>
    public InputAction? FindAction(string fullName)
    {
        int slash = fullName.IndexOf('/');
        if (slash <= 0) return null;
        string mapName = fullName[..slash];
        foreach (var map in _maps)
        {
            if (string.Equals(map.Name, mapName, StringComparison.OrdinalIgnoreCase)) return map.FindAction(fullName[(slash + 1)..]);
        }
        return null;
    }

    public void Enable()
    {
        foreach (var map in _maps) map.Enable();
    }

    public void Disable()
    {
        foreach (var map in _maps) map.Disable();
    }

    private static InputActionMap BuildMap(InputSystem input, MapRecord record)
    {
        if (string.IsNullOrWhiteSpace(record.Name)) throw new JsonException("a map has no name");
        var map = input.GetOrAddMap(record.Name);
        var created = new HashSet<InputAction>();
        foreach (var action in record.Actions ?? new List<ActionRecord>())
        {
            if (string.IsNullOrWhiteSpace(action.Name)) throw new JsonException($"an action of map '{record.Name}' has no name");
            if (map.FindAction(action.Name) is not null) continue;
            var type = Enum.TryParse<InputActionType>(action.Type, ignoreCase: true, out var parsed) ? parsed : InputActionType.Value;
            created.Add(map.AddAction(action.Name, type));
        }
        var bindings = record.Bindings ?? new List<BindingRecord>();
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.IsPartOfComposite) continue;
            var action = map.FindAction(binding.Action ?? "")
                ?? throw new JsonException($"a binding of map '{record.Name}' names the unknown action '{binding.Action}'");
            if (!created.Contains(action)) continue;
            if (binding.IsComposite)
            {
                var parts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                for (int j = i + 1; j < bindings.Count && bindings[j].IsPartOfComposite; j++) parts[bindings[j].Name ?? ""] = bindings[j].Path ?? "";
                if (!parts.TryGetValue("up", out var up) || !parts.TryGetValue("down", out var down)
                    || !parts.TryGetValue("left", out var left) || !parts.TryGetValue("right", out var right))
                {
                    throw new JsonException($"the composite '{binding.Name}' of '{action.FullName}' needs the parts up, down, left and right");
                }
                action.AddComposite2D(up, down, left, right);
                continue;
            }
            if (string.IsNullOrWhiteSpace(binding.Path)) continue;
            action.AddBinding(binding.Path);
        }
        return map;
    }

    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private sealed record AssetRecord(
        [property: JsonPropertyName("name")] string? Name,
        [property: JsonPropertyName("maps")] List<MapRecord>? Maps);

    private sealed record MapRecord(
        [property: JsonPropertyName("name")] string? Name,
        [property: JsonPropertyName("actions")] List<ActionRecord>? Actions,
        [property: JsonPropertyName("bindings")] List<BindingRecord>? Bindings);

    private sealed record ActionRecord(
        [property: JsonPropertyName("name")] string? Name,
        [property: JsonPropertyName("type")] string? Type);

    private sealed record BindingRecord(
        [property: JsonPropertyName("name")] string? Name,
        [property: JsonPropertyName("path")] string? Path,
        [property: JsonPropertyName("action")] string? Action,
        [property: JsonPropertyName("isComposite")] bool IsComposite,
        [property: JsonPropertyName("isPartOfComposite")] bool IsPartOfComposite);
}
