/*
 * Feeds rectangles with texture numbers to SpriteOrder and checks the drawing order it returns:
 * sprites of one texture are brought together into few runs, but a sprite never moves ahead of an
 * earlier one it touches. Regroup makes the Begin, Add and Order calls, and RunsIn counts the runs
 * again from the result, so the reported figure has an independent check. Coordinates are
 * fractions of the view, and the numbers in an order are positions in the list of added sprites.
 */
using Harrowmeade.Rendering;

namespace Harrowmeade.Desktop.Tests;

public sealed class SpriteOrderTests
{
    private readonly record struct Quad(uint Texture, float X0, float Y0, float X1, float Y1)
    {
        /// <summary>
        /// Edges count: a quad ending at 0.3 touches one that starts at 0.3. A NaN bound makes
        /// every comparison false, so such a quad touches nothing by this measure.
        /// </summary>
        public bool Touches(Quad o) => X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;
    }

    /// <summary>
    /// Runs is read after Order() because tuple elements are evaluated from left to right.
    /// </summary>
    private static (int[] Order, int Runs) Regroup(IReadOnlyList<Quad> quads, float view = 640)
    {
        var order = new SpriteOrder();
        order.Begin(view, view);
        foreach (var q in quads) order.Add(q.Texture, q.X0, q.Y0, q.X1, q.Y1);
        return (order.Order().ToArray(), order.Runs);
    }

    /// <summary>
    /// A run starts at the first sprite and wherever the texture differs from the one before:
    /// textures 1, 1, 2 give two runs.
    /// </summary>
    private static int RunsIn(IReadOnlyList<Quad> quads, int[] order)
    {
        int runs = 0;
        for (int i = 0; i < order.Length; i++)
            if (i == 0 || quads[order[i]].Texture != quads[order[i - 1]].Texture) runs++;
        return runs;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Sprites_over_one_another_keep_their_order_whatever_is_moved_past_them(int seed)
    {
        var random = new Random(seed);
        var quads = new List<Quad>();
        for (int i = 0; i < 600; i++)
        {
            float x = random.NextSingle(), y = random.NextSingle();
            float w = random.NextSingle() * 0.08f, h = random.NextSingle() * 0.08f;
            quads.Add(new Quad((uint)random.Next(1, 4), x, y, x + w, y + h));
        }
        var (order, runs) = Regroup(quads);

        // This Order() is LINQ's sort: the result must hold each index from 0 to 599 exactly once,
        // or the inverse table built next would have gaps.
        Assert.Equal(Enumerable.Range(0, quads.Count), order.Order());
        var place = new int[order.Length];
        for (int k = 0; k < order.Length; k++) place[order[k]] = k;
        for (int i = 0; i < quads.Count; i++)
            for (int j = i + 1; j < quads.Count; j++)
                if (quads[i].Touches(quads[j])) Assert.True(place[i] < place[j], $"sprite {j} went before sprite {i} under it");
        Assert.Equal(runs, RunsIn(quads, order));
        // With three textures picked at random, neighbours differ about two times in three, so the
        // unsorted list has around 400 runs; the limit is 150.
        Assert.True(runs < quads.Count / 4, $"{runs} runs for {quads.Count} sprites");
    }

    [Fact]
    public void A_grid_of_bases_each_with_a_bar_of_another_texture_goes_out_in_two_runs()
    {
        // Per base: a badge and a symbol from the atlas, then the bar over them with a texture of its own.
        const uint Atlas = 7, Bar = 9;
        var quads = new List<Quad>();
        for (int gy = 0; gy < 20; gy++)
            for (int gx = 0; gx < 20; gx++)
            {
                float x = gx / 20f, y = gy / 20f;
                quads.Add(new Quad(Atlas, x + 0.01f, y + 0.01f, x + 0.03f, y + 0.03f));
                quads.Add(new Quad(Atlas, x + 0.012f, y + 0.012f, x + 0.028f, y + 0.028f));
                // The bar crosses its own badge but ends at x + 0.04, short of the next base at x
                // + 0.05, so all the atlas sprites can go out before the first bar.
                quads.Add(new Quad(Bar, x + 0.005f, y + 0.02f, x + 0.04f, y + 0.025f));
            }
        var (order, runs) = Regroup(quads);

        Assert.Equal(2, runs);
        Assert.Equal(2, RunsIn(quads, order));
        Assert.All(order.Take(800), k => Assert.Equal(Atlas, quads[k].Texture));
    }

    [Theory]
    [InlineData(float.NaN, 0.5f, 0.6f, 0.6f)]
    [InlineData(-1e30f, -1e30f, 1e30f, 1e30f)]
    [InlineData(float.NegativeInfinity, 0.2f, float.PositiveInfinity, 0.3f)]
    public void A_sprite_with_bounds_that_say_nothing_or_reach_past_the_view_stays_before_what_follows_it(float x0, float y0, float x1, float y1)
    {
        const uint A = 1, B = 2;
        List<Quad> quads =
        [
            new(A, 0.9f, 0.9f, 0.95f, 0.95f),
            new(B, x0, y0, x1, y1),
            new(A, 0.25f, 0.25f, 0.3f, 0.3f),
        ];
        // Moves the last sprite well inside the band from 0.2 to 0.3 that the infinite case
        // covers. It shares its texture with sprite 0, so only the sprite between them keeps it
        // from joining that run.
        if (!float.IsNaN(x0)) quads[2] = quads[2] with { Y0 = 0.22f, Y1 = 0.28f };
        var (order, _) = Regroup(quads);

        Assert.True(Array.IndexOf(order, 1) < Array.IndexOf(order, 2));
    }

    [Fact]
    public void Sprites_a_pixel_apart_but_in_different_cells_still_count_as_touching()
    {
        // Two sprites that meet on a pixel at a cell border must not be swapped.
        const float View = 640, Pixel = 1 / View;
        // The gap across the border is three quarters of a pixel (0.5 + 0.25), so the bounds
        // themselves do not meet. Sprite 2 could join sprite 0's texture, giving 0, 2, 1, unless
        // the near miss counts as contact.
        float border = 10f / SpriteOrder.Cells;
        List<Quad> quads =
        [
            new(1, 0.05f, 0.05f, 0.06f, 0.06f),
            new(2, border - 0.02f, 0.5f, border - Pixel * 0.5f, 0.52f),
            new(1, border + Pixel * 0.25f, 0.5f, border + 0.02f, 0.52f),
        ];
        var (order, _) = Regroup(quads, View);

        Assert.Equal([0, 1, 2], order);
    }

    [Fact]
    public void Asking_for_the_order_twice_and_starting_again_gives_the_same_answer()
    {
        var order = new SpriteOrder();
        for (int pass = 0; pass < 2; pass++)
        {
            // Begin has to drop the previous pass, or the second would return six indices. Sprite
            // 1 lies over sprite 0 and stays after it, while sprite 2 is clear of both and moves
            // up to its own texture.
            order.Begin(100, 100);
            order.Add(1, 0, 0, 0.1f, 0.1f);
            order.Add(2, 0, 0, 0.1f, 0.1f);
            order.Add(1, 0.5f, 0.5f, 0.6f, 0.6f);
            Assert.Equal([0, 2, 1], order.Order().ToArray());
            Assert.Equal([0, 2, 1], order.Order().ToArray());
        }
    }
}
