/*
 * Checks which cells of a flat grid a box covers, and in what order. Cells are numbered row by
 * row, and the walk goes through them in rising order, so the tests compare whole sequences. Boxes
 * reaching past the grid fall on its edge cells, and walking must not allocate memory.
 */
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavGridTests
{
    // Four by four cells of 2 m with the origin at (-4, -4): cell borders at x, z = -4, -2, 0, 2, 4.
    static readonly NavGrid Grid = new(-4f, -4f, 2f, 4, 4);

    /// <summary>
    /// The 4 is the grid's column count and has to change with it.
    /// </summary>
    static int Cell(int column, int row) => row * 4 + column;

    // The cells of the flat box a line spans.
    static List<int> Walk(float x0, float z0, float x1, float z1)
    {
        var cells = new List<int>();
        // The ends of a line may come in any order, but a box with its minimum above its maximum
        // gives no cells, so they are sorted first.
        foreach (int c in Grid.Cells(MathF.Min(x0, x1), MathF.Min(z0, z1), MathF.Max(x0, x1), MathF.Max(z0, z1))) cells.Add(c);
        return cells;
    }

    /// <summary>
    /// A column is the whole part of (x + 4) / 2, held within 0..3, and rows work the same way with
    /// z. From x -3.5 to 1.5 that gives columns 0 to 2, and z -1 gives row 1. A point on a border
    /// falls in the higher cell: x -2 gives column 1.
    /// </summary>
    public static TheoryData<string, float[], int[]> Lines => new()
    {
        { "a zero-length line inside a cell", [-3f, -3f, -3f, -3f], [Cell(0, 0)] },
        { "a zero-length line on a corner belongs to the cell above it", [0f, 0f, 0f, 0f], [Cell(2, 2)] },
        { "across one border", [-1f, 1f, 1f, 1f], [Cell(1, 2), Cell(2, 2)] },
        { "along the x axis across three cells", [-3.5f, -1f, 1.5f, -1f], [Cell(0, 1), Cell(1, 1), Cell(2, 1)] },
        { "along a border line, in the column above it", [-2f, -3f, -2f, 1f], [Cell(1, 0), Cell(1, 1), Cell(1, 2)] },
        { "a diagonal through a corner, row by row", [-1f, -1f, 1f, 1f], [Cell(1, 1), Cell(2, 1), Cell(1, 2), Cell(2, 2)] },
        { "outside the grid, on its edge cells", [-9f, 3f, -5f, 9f], [Cell(0, 3)] },
        { "across the whole grid and beyond", [-9f, -9f, 9f, -3f], [Cell(0, 0), Cell(1, 0), Cell(2, 0), Cell(3, 0)] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void TheWalkVisitsTheCellsALineSpans(string line, float[] ends, int[] cells)
        => Assert.True(cells.SequenceEqual(Walk(ends[0], ends[1], ends[2], ends[3])), $"{line}: [{string.Join(", ", Walk(ends[0], ends[1], ends[2], ends[3]))}]");

    [Fact]
    public void AnInvertedBoxVisitsNothing_AndNoWalkAllocates()
    {
        int visited = 0;
        // The first box is inverted in x only, the second in z only, so each axis is checked by
        // itself.
        foreach (int _ in Grid.Cells(1f, -1f, -1f, 1f)) visited++;
        foreach (int _ in Grid.Cells(-1f, 1f, 1f, -1f)) visited++;
        Assert.Equal(0, visited);

        // This counter covers the current thread only, so tests running beside this one do not
        // disturb it. An enumerator that landed on the heap would show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int i = 0; i < 100; i++)
            foreach (int c in Grid.Cells(-9f, -9f, 9f, 9f)) sum += c;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 16 cells are numbered 0 to 15 and add up to 120, so a hundred full walks give 12000.
        // This shows that the measured loops did visit each cell.
        Assert.Equal(100 * (15 * 16 / 2), sum);
    }
}
