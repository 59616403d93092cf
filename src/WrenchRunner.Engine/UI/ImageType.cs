namespace WrenchRunner.Engine.UI;

/// <summary>How an image draws its sprite into its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only a part of the sprite, given by the fill method and amount.</summary>
    Filled,
}

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Origin 0 grows from the left, 1 from the right.</summary>
    Horizontal,

    /// <summary>Origin 0 grows from the bottom, 1 from the top.</summary>
    Vertical,

    /// <summary>A full turn about the centre. Origin 0 starts at the bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}
