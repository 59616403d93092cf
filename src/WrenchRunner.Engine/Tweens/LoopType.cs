namespace WrenchRunner.Engine;

/// <summary>How a tween with several loops plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start values to the end values again.</summary>
    Restart,

    /// <summary>Odd loops run backwards, from the end values to the start values.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last ended, adding the change of one loop again.</summary>
    Incremental,
}
