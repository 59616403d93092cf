namespace WrenchRunner.Engine;

/// <summary>What a clip does at its end.</summary>
public enum AnimationWrap
{
    /// <summary>Stops on its last pose; the clip no longer counts as playing.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,
}
