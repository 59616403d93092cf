using System.Text;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// A width × height grid over one flat array, cell (x, y) at x + y × width. Only the flat index is
/// range-checked: an x at or past the width addresses a cell of a later row.
/// </summary>
public sealed class TwoDimensionalArray<T>
{
    private readonly int width;
    private readonly int height;
    private readonly T[] array;

    public TwoDimensionalArray(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        array = new T[width * height];
    }

    /// <summary>The first dimension becomes the width.</summary>
    public TwoDimensionalArray(T[,] arr)
        : this(arr.GetLength(0), arr.GetLength(1))
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) this[x, y] = arr[x, y];
        }
    }

    private TwoDimensionalArray(int width, int height, T[] array)
    {
        this.width = width;
        this.height = height;
        this.array = array;
    }

    public int Width => width;

    public int Height => height;

    public int Length => array.Length;

    /// <summary>Counts writes, so a structure derived from the grid (a route graph's edge lists) knows when it is stale.</summary>
    internal int Version { get; private set; }

    public T this[int i]
    {
        get => array[i];
        set
        {
            array[i] = value;
            Version++;
        }
    }

    public T this[int x, int y]
    {
        get => array[x + y * width];
        set
        {
            array[x + y * width] = value;
            Version++;
        }
    }

    public T this[Vector2Int v]
    {
        get => this[v.x, v.y];
        set => this[v.x, v.y] = value;
    }

    public static implicit operator TwoDimensionalArray<T>(T[,] arr) => new(arr);

    public static implicit operator T[,](TwoDimensionalArray<T> grid) => grid.ToMultiArray();

    public TwoDimensionalArray<T> Clone() => new(width, height, (T[])array.Clone());

    public T[,] ToMultiArray()
    {
        var result = new T[width, height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) result[x, y] = this[x, y];
        }
        return result;
    }

    /// <summary>Fills every cell with one value.</summary>
    public void Fill(T value)
    {
        Array.Fill(array, value);
        Version++;
    }

    public void CopyInto(TwoDimensionalArray<T> other, Vector2Int dst_position, Vector2Int src_position) =>
        CopyInto(other, dst_position, src_position, new Vector2Int(width, height));

    /// <summary>Copies a window; cells of <paramref name="other"/> outside it keep their values. Parts past either grid are skipped.</summary>
    public void CopyInto(TwoDimensionalArray<T> other, Vector2Int dst_position, Vector2Int src_position, Vector2Int size)
    {
        if (size.x < 1 || size.y < 1 || dst_position.x < 0 || dst_position.y < 0 || src_position.x < 0 || src_position.y < 0)
            throw new ArgumentException("positions can't be negative, size must be positive");
        for (int sy = src_position.y, dy = dst_position.y; sy < src_position.y + size.y && sy < height && dy < other.height; sy++, dy++)
        {
            for (int sx = src_position.x, dx = dst_position.x; sx < src_position.x + size.x && sx < width && dx < other.width; sx++, dx++)
            {
                other[dx, dy] = this[sx, sy];
            }
        }
    }

    public void CopyInto(T defaultValue, TwoDimensionalArray<T> other, Vector2Int dst_position, Vector2Int src_position) =>
        CopyInto(defaultValue, other, dst_position, src_position, new Vector2Int(width, height));

    /// <summary>Overwrites the whole of <paramref name="other"/>: the window from this grid, <paramref name="defaultValue"/> everywhere else.</summary>
    public void CopyInto(T defaultValue, TwoDimensionalArray<T> other, Vector2Int dst_position, Vector2Int src_position, Vector2Int size)
    {
        if (size.x < 0 || size.y < 0 || dst_position.x < 0 || dst_position.y < 0 || src_position.x < 0 || src_position.y < 0)
            throw new ArgumentException("positions and size can't be negative");
        for (int y = 0; y < other.height; y++)
        {
            bool rowInWindow = y >= dst_position.y && y < dst_position.y + size.y;
            int sy = src_position.y + y - dst_position.y;
            for (int x = 0; x < other.width; x++)
            {
                T value = defaultValue;
                if (rowInWindow && x >= dst_position.x && x < dst_position.x + size.x)
                {
                    int sx = src_position.x + x - dst_position.x;
                    if (sx >= 0 && sx < width && sy >= 0 && sy < height) value = this[sx, sy];
                }
                other[x, y] = value;
            }
        }
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) sb.AppendFormat("{0}, ", this[x, y]);
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
