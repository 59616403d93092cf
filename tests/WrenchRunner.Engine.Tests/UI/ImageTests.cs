/*
 * Checks the triangles that Image builds and the pixels of the procedural sprites. Mesh tests call
 * BuildMesh directly and judge the result by covered area, vertex positions or bounds, in local
 * coordinates whose origin is the centre of the rectangle. Sprite tests read alpha bytes from the
 * texture.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class ImageTests
{
    /// <summary>
    /// Adds half the absolute cross product of two edges for each group of three vertices, so
    /// winding does not matter. Overlapping triangles count twice, which makes an exact match with
    /// the expected area a check against overlap too. An empty list gives 0.
    /// </summary>
    private static float Area(List<UiVertex> triangles)
    {
        float area = 0;
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            var a = triangles[i].Position;
            var b = triangles[i + 1].Position;
            var c = triangles[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.8f)]
    [InlineData(FillMethod.Radial360, 1f)]
    public void FilledImageCoversItsFillAmountOfTheRectangle(FillMethod method, float amount)
    {
        using var ui = new UiFixture();
        var image = ui.Box("Fill", new Vector2(500, 500), new Vector2(200, 100)).GameObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        var mesh = new List<UiVertex>();
        // The rectangle is 200 by 100, so a horizontal fill of 0.3 must cover 6000 of its 20000
        // square units.
        image.BuildMesh(mesh);

        // Radial fills sweep the rectangle's boundary, so equal angles do not give equal areas except at quarter turns.
        if (method != FillMethod.Radial360 || amount is 0.25f or 1f) Assert.Equal(200 * 100 * amount, Area(mesh), 1);
        else Assert.InRange(Area(mesh), 200 * 100 * 0.5f, 200 * 100 * 0.99f);
        // Area alone would accept a mesh of the right size in the wrong place. Vertices on the
        // rectangle's edges have to count as inside.
        foreach (var v in mesh) Assert.True(new UiRect(-100, -50, 200, 100).Contains(v.Position), $"{v.Position} outside the rectangle");
    }

    [Fact]
    public void SlicedImageKeepsItsCornersAndFillsWithoutStretchingThem()
    {
        using var ui = new UiFixture();
        var image = ui.Box("Panel", new Vector2(500, 500), new Vector2(300, 100)).GameObject.AddComponent<Image>();
        image.Sprite = ProceduralSprites.RoundedRect(20);
        image.Type = ImageType.Sliced;
        var mesh = new List<UiVertex>();
        image.BuildMesh(mesh);
        // Nine cells of two triangles, three vertices each, make 54.
        Assert.Equal(9 * 6, mesh.Count);
        Assert.Equal(300 * 100, Area(mesh), 1);
        // The lower-left corner cell is the border (21 units) on both axes.
        Assert.Contains(mesh, v => v.Position == new Vector2(-150 + 21, -50 + 21));

        // Half the fill must cut the sliced mesh at width 150, not squeeze it: the corner vertex
        // stays at (-129, -29).
        image.Type = ImageType.Filled;
        image.FillAmount = 0.5f;
        mesh.Clear();
        image.BuildMesh(mesh);
        Assert.Equal(150 * 100, Area(mesh), 1);
        Assert.Contains(mesh, v => v.Position == new Vector2(-150 + 21, -50 + 21));
    }

    [Fact]
    public void ProceduralSpritesAreOpaqueInsideAndClearOutside()
    {
        var circle = ProceduralSprites.Circle().Texture;
        int size = circle.Width;
        // Pixels are four bytes each in rows of Width, with alpha as the last byte.
        byte AlphaAt(SpriteTexture t, int x, int y) => t.Pixels![(y * t.Width + x) * 4 + 3];
        Assert.Equal(255, AlphaAt(circle, size / 2, size / 2));
        Assert.Equal(0, AlphaAt(circle, 0, 0));
        // One pixel in from the left edge, the circle is only partly covered, which shows that its
        // border is smoothed.
        Assert.InRange(AlphaAt(circle, 1, size / 2), 1, 254);

        var ring = ProceduralSprites.Ring(0.2f).Texture;
        Assert.Equal(0, AlphaAt(ring, size / 2, size / 2));
        foreach (SpriteIcon icon in Enum.GetValues<SpriteIcon>())
        {
            var pixels = ProceduralSprites.Icon(icon).Texture.Pixels!;
            int covered = 0;
            for (int i = 3; i < pixels.Length; i += 4) covered += pixels[i] > 128 ? 1 : 0;
            // Between a twentieth and three quarters of the pixels must be mostly opaque, so an
            // icon can be neither nearly blank nor a filled block. For 10000 pixels that means 500
            // to 7500.
            Assert.InRange(covered, pixels.Length / 4 / 20, pixels.Length / 4 * 3 / 4);
        }
    }

    [Fact]
    public void PreserveAspectCentresTheSpriteAtItsOwnShape()
    {
        using var ui = new UiFixture();
        var image = ui.Box("Icon", new Vector2(500, 500), new Vector2(300, 100)).GameObject.AddComponent<Image>();
        image.Sprite = ProceduralSprites.Icon(SpriteIcon.Gear);
        image.PreserveAspect = true;
        var mesh = new List<UiVertex>();
        image.BuildMesh(mesh);

        var bounds = UiRect.Bounds(mesh.Select(v => v.Position).ToArray());
        // The icon is square, so the shorter side of 300 by 100 limits it to 100 by 100, centred
        // on the origin.
        Assert.Equal(new UiRect(-50, -50, 100, 100), bounds);
    }
}
