using System.Numerics;
using Harrowmeade.Platform.Solver;

namespace Harrowmeade.Platform.Tests.Solver;

public class CoarseScreenTests
{
    private const float Margin = 0.15f;

    /// <summary>
    /// Items around a ball at the origin: in and out of its cell, on layers it meets and does not, near and far
    /// on each axis, near only within the solver reach, and a NaN centre, in a mixed order.
    /// </summary>
    private static CoarseItem[] Items()
    {
        var items = new List<CoarseItem>();
        var rng = new Random(7);
        for (int k = 0; k < 61; k++)
        {
            float Near() => (float)(rng.NextDouble() * 6 - 3);
            var centre = new Vector3(Near(), Near(), Near());
            if (k == 17)
                centre = new Vector3(float.NaN, 0, 0);
            items.Add(new CoarseItem
            {
                Center = centre,
                Half = new Vector3(0.5f, (float)rng.NextDouble(), 1f),
                SolverReach = k % 3 == 0 ? 2.15f : Margin,
                Collider = k,
                Entry = -1,
                CellX = k % 7 == 0 ? 1 : 0,
                CellZ = k % 11 == 0 ? -1 : 0,
                Layer = k % 5,
            });
        }
        return [.. items];
    }

    /// <summary>The items one look at a time would keep: the ball's bounds against each, in list order.</summary>
    private static List<int> Expected(CoarseItem[] items, int from, int to, bool solver, uint layers, Vector3 centre, Vector3 half)
    {
        var kept = new List<int>();
        for (int k = from; k < to; k++)
        {
            CoarseItem it = items[k];
            float m = solver ? it.SolverReach : Margin;
            Vector3 sep = Vector3.Abs(centre - it.Center) - half - it.Half;
            if (sep.X < m && sep.Y < m && sep.Z < m && it.CellX == 0 && it.CellZ == 0 && ((layers >> it.Layer) & 1) != 0)
                kept.Add(k);
        }
        return kept;
    }

    [Theory]
    // Whole runs, runs that end inside a group of eight, runs past the first item, and batches that fill up.
    [InlineData(0, 61, true, 0xFFFFFFFFu, 64)]
    [InlineData(0, 61, false, 0xFFFFFFFFu, 64)]
    [InlineData(3, 29, true, 0b10101u, 64)]
    [InlineData(43, 44, false, 0xFFFFFFFFu, 64)]
    [InlineData(0, 61, true, 0xFFFFFFFFu, 5)]
    [InlineData(5, 58, true, 0b11u, 9)]
    public void Keeps_the_items_one_look_at_a_time_keeps_in_their_order(int from, int to, bool solver, uint layers, int batch)
    {
        CoarseItem[] items = Items();
        var screen = new CoarseScreen();
        screen.Fill(items, items.Length);
        var centre = new Vector3(0.1f, 0.2f, -0.3f);
        var half = new Vector3(0.4f);
        List<int> expected = Expected(items, from, to, solver, layers, centre, half);
        Assert.NotEmpty(expected);

        var kept = new List<int>();
        Span<int> near = stackalloc int[batch];
        for (int k = from; k < to;)
        {
            int nn = 0;
            int next = screen.Screen(centre, half, solver, Margin, 0, 0, layers, k, to, near, ref nn);
            Assert.True(next > k || nn == batch, "the screen moved on or its batch was full");
            for (int q = 0; q < nn; q++)
                kept.Add(near[q]);
            k = next;
        }
        Assert.Equal(expected, kept);
    }
}
