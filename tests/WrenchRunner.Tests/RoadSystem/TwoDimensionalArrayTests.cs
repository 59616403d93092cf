/*
 * Checks the flat-backed grid that holds the graph's weights: its cell order, its two ways of
 * copying a block into another grid, and its conversion to and from native arrays. One CopyInto
 * takes a fill value and overwrites the whole target, the other changes just the copied window,
 * and they differ in the sizes they accept.
 */
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

public sealed class TwoDimensionalArrayTests
{
    [Fact]
    public void CellsRunRowByRowAndPrintAsRows()
    {
        var grid = new TwoDimensionalArray<float>(3, 2);
        grid[2, 1] = 7f;

        // The flat index is x + y × width, so [2, 1] is 2 + 1 × 3 = 5.
        Assert.Equal(7f, grid[5]);
        Assert.Equal(7f, grid[new Vector2Int(2, 1)]);
        Assert.Equal(6, grid.Length);
        // The index is checked against the total length and not per axis, so [3, 0] is flat index
        // 3, the same cell as [0, 1].
        grid[3, 0] = 2f;
        Assert.Equal(2f, grid[0, 1]);
        Assert.Throws<IndexOutOfRangeException>(() => grid[6]);
        var text = new TwoDimensionalArray<int>(3, 2).ToString();
        Assert.Equal("0, 0, 0, \n0, 0, 0, \n", text);
    }

    [Fact]
    public void FillingCopyOverwritesEveryCell()
    {
        var source = new TwoDimensionalArray<float>(new float[,] { { 1, 2 }, { 3, 4 } });
        var target = new TwoDimensionalArray<float>(4, 4);
        // The first position is in the target, the second in the source.
        source.CopyInto(float.PositiveInfinity, target, new Vector2Int(2, 2), new Vector2Int(0, 0));

        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                float expected = x >= 2 && y >= 2 ? source[x - 2, y - 2] : float.PositiveInfinity;
                Assert.Equal(expected, target[x, y]);
            }
        }

        // A zero size copies nothing here but still fills all 16 cells.
        source.CopyInto(-1f, target, new Vector2Int(0, 0), new Vector2Int(0, 0), new Vector2Int(0, 0));
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(-1f, target[i]));
        var e = Assert.Throws<ArgumentException>(() => source.CopyInto(0f, target, new Vector2Int(-1, 0), new Vector2Int(0, 0)));
        Assert.Equal("positions and size can't be negative", e.Message);
    }

    [Fact]
    public void WindowCopyKeepsOtherCellsSkipsOverrunAndRefusesEmptySizes()
    {
        var source = new TwoDimensionalArray<int>(new[,] { { 1, 2 }, { 3, 4 } });
        var target = new TwoDimensionalArray<int>(3, 3);
        target.Fill(9);

        // Without a fill value a zero on one axis is refused, before any cell is written.
        var e = Assert.Throws<ArgumentException>(() => source.CopyInto(target, new Vector2Int(0, 0), new Vector2Int(0, 0), new Vector2Int(0, 1)));
        Assert.Equal("positions can't be negative, size must be positive", e.Message);
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal(9, target[i]));

        // Of the 2 × 2 source only one cell fits at the corner of the 3 × 3 target, flat index 2 +
        // 2 × 3 = 8. The rest is dropped without an exception.
        source.CopyInto(target, new Vector2Int(2, 2), new Vector2Int(0, 0));
        Assert.Equal(source[0, 0], target[2, 2]);
        Assert.Equal(8 * 9, Enumerable.Range(0, 9).Where(i => i != 8).Sum(i => target[i]));
    }

    [Fact]
    public void NativeArrayRoundTripAndCloneAreIndependentCopies()
    {
        var grid = new TwoDimensionalArray<int>(new[,] { { 1, 2, 3 }, { 4, 5, 6 } });
        // The first native dimension becomes the width, so [1, 2] means the same cell in both
        // forms.
        Assert.Equal((2, 3), (grid.Width, grid.Height));
        Assert.Equal(6, grid[1, 2]);

        int[,] native = grid;
        TwoDimensionalArray<int> back = native;
        var clone = back.Clone();
        clone[0] = 100;
        Assert.Equal(grid.ToString(), back.ToString());
        Assert.Equal(1, back[0]);
    }
}
