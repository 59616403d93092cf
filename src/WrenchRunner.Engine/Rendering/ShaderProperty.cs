namespace WrenchRunner.Engine;

public enum ShaderPropertyKind
{
    Color,
    Float,
    Texture,
}

/// <summary>A property a shader declares, with the value a new material starts from.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyKind Kind, Color DefaultColor = default, float DefaultFloat = 0f);
