namespace Tarnwick.Engine;

/// <summary>
/// For every cell and each of the eight directions, how far the jump-point search may run in one
/// go: a positive n means the n-th cell that way is worth a stop (a straight run passes a blocked
/// corner there, or a diagonal run meets a straight run that does); zero or a negative −n means
/// the way is blocked after n free steps with nothing worth a stop. Baked once with the mesh so
/// queries never scan cells.
/// </summary>
internal sealed class NavJumpTable
{
    // East, west, north, south, then north-east, north-west, south-east, south-west (x east, z north).
    public static readonly int[] StepX = [1, -1, 0, 0, 1, -1, 1, -1];
    public static readonly int[] StepZ = [0, 0, 1, -1, 1, 1, -1, -1];

    private NavJumpTable(short[] steps) => Steps = steps;

    /// <summary>Entry cell·8 + direction, over the padded grid.</summary>
    public short[] Steps { get; }

    public static int Direction(int ux, int uz) => (ux, uz) switch
    {
        (1, 0) => 0,
        (-1, 0) => 1,
        (0, 1) => 2,
        (0, -1) => 3,
        (1, 1) => 4,
        (-1, 1) => 5,
        (1, -1) => 6,
        _ => 7,
    };

    public static NavJumpTable Build(byte[] walk, int stride, int width, int depth)
    {
        var steps = new short[walk.Length * 8];
        // Straight runs: each row (or column) swept from its far end, so a cell reads its next cell.
        Parallel.For(1, depth + 1, z =>
        {
            var row = z * stride;
            for (var x = width; x >= 1; x--) Straight(walk, steps, row + x, 1, stride, 0);
            for (var x = 1; x <= width; x++) Straight(walk, steps, row + x, -1, stride, 1);
        });
        Parallel.For(1, width + 1, x =>
        {
            for (var z = depth; z >= 1; z--) Straight(walk, steps, z * stride + x, stride, 1, 2);
            for (var z = 1; z <= depth; z++) Straight(walk, steps, z * stride + x, -stride, 1, 3);
        });
        // Diagonal runs read the row ahead of them, so rows go in order; cells within a row do not depend on each other.
        for (var z = depth; z >= 1; z--)
            for (var x = 1; x <= width; x++)
            {
                Diagonal(walk, steps, z * stride + x, 1, stride, 4, 0, 2);
                Diagonal(walk, steps, z * stride + x, -1, stride, 5, 1, 2);
            }
        for (var z = 1; z <= depth; z++)
            for (var x = 1; x <= width; x++)
            {
                Diagonal(walk, steps, z * stride + x, 1, -stride, 6, 0, 3);
                Diagonal(walk, steps, z * stride + x, -1, -stride, 7, 1, 3);
            }
        return new NavJumpTable(steps);
    }

    private static void Straight(byte[] walk, short[] steps, int c, int d, int side, int dir)
    {
        if (walk[c] == 0) return;
        var n = c + d;
        short v;
        if (walk[n] == 0) v = 0;
        else if ((walk[n + side] != 0 && walk[c + side] == 0) || (walk[n - side] != 0 && walk[c - side] == 0)) v = 1;
        else
        {
            var after = steps[n * 8 + dir];
            v = (short)(after > 0 ? after + 1 : after - 1);
        }
        steps[c * 8 + dir] = v;
    }

    private static void Diagonal(byte[] walk, short[] steps, int c, int dx, int dz, int dir, int dirX, int dirZ)
    {
        if (walk[c] == 0) return;
        short v;
        if (walk[c + dx] == 0 || walk[c + dz] == 0 || walk[c + dx + dz] == 0) v = 0;
        else
        {
            var n = c + dx + dz;
            if (steps[n * 8 + dirX] > 0 || steps[n * 8 + dirZ] > 0) v = 1;
            else
            {
                var after = steps[n * 8 + dir];
                v = (short)(after > 0 ? after + 1 : after - 1);
            }
        }
        steps[c * 8 + dir] = v;
    }
}
