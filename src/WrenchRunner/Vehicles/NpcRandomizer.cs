using WrenchRunner.Engine;

namespace WrenchRunner.Vehicles;

/// <summary>
/// Gives a character a random look when it starts: one face and one hair preset kept (the others
/// destroyed), a random main texture on each of its meshes, and optionally a hidden outline the game
/// switches on to point at the character. Removes itself a second later. Tuning values are set on the
/// character template.
/// </summary>
public sealed class NpcRandomizer : Component
{
    internal const float SELF_DESTROY_DELAY_SECONDS = 1f;

    internal GameObject?[] _npcFacePresets = [];
    internal GameObject?[] _npcHairPresets = [];
    internal Texture?[] _npcSpecialTextures = [];
    internal bool _addOutlineAfterRandomize;
    internal float _outlineWidth = 2f;
    internal Color _outlineColor = Color.White;

    protected override void OnStart()
    {
        var dropped = new List<GameObject>();
        KeepOnePreset(_npcFacePresets, dropped);
        KeepOnePreset(_npcHairPresets, dropped);
        RandomizeTextures(dropped);
        if (_addOutlineAfterRandomize)
        {
            var outline = GameObject.AddComponent<Outline>(o =>
            {
                o.Mode = OutlineMode.OutlineAll;
                o.OutlineColor = _outlineColor;
                o.OutlineWidth = _outlineWidth;
            });
            outline.Enabled = false;
        }
        Destroy(this, SELF_DESTROY_DELAY_SECONDS);
    }

    /// <summary>One preset chosen uniformly is switched on, every other one destroyed; no presets, nothing changes.</summary>
    private static void KeepOnePreset(GameObject?[] presets, List<GameObject> dropped)
    {
        if (presets.Length == 0) return;
        int chosen = GameRandom.Range(0, presets.Length);
        for (int i = 0; i < presets.Length; i++)
        {
            if (presets[i] is not { } preset) continue;
            if (i == chosen) preset.SetActive(true);
            else
            {
                Destroy(preset);
                dropped.Add(preset);
            }
        }
    }

    /// <summary>Each mesh of the character, on its own material copy, gets a texture drawn independently; meshes of dropped presets draw none.</summary>
    private void RandomizeTextures(List<GameObject> dropped)
    {
        if (_npcSpecialTextures.Length == 0) return;
        foreach (var mesh in GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (dropped.Exists(d => mesh.Transform.IsChildOf(d.Transform))) continue;
            var texture = _npcSpecialTextures[GameRandom.Range(0, _npcSpecialTextures.Length)];
            if (mesh.Material is { } material) material.MainTexture = texture;
        }
    }
}
