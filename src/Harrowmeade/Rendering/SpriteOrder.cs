namespace Harrowmeade.Rendering;

/// <summary>
/// Regroups one camera's sprites into as few runs of one texture as the picture allows. Sprites blend and write no
/// depth, so only the order of two that cover a common pixel shows; every such pair keeps its order, and a sprite
/// joins the earliest run of its texture that comes after every run holding a sprite under it. The bases' bars have
/// a texture of their own, so drawn in list order a big world's sprites went out in two draw calls a base.
/// What lies under what is judged by a grid over the view, so sprites that merely share a cell count as touching.
/// </summary>
public sealed class SpriteOrder
{
    /// <summary>Cells across and down the view.</summary>
    public const int Cells = 64;

    private readonly int[] lastRunInCell = new int[Cells * Cells];
    private uint[] runTextures = new uint[16];
    private int[] runSizes = new int[16];
    private int[] runOfSprite = new int[256];
    private int[] order = new int[256];
    private int runCount, count;
    private float marginX, marginY;

    /// <summary>Sprites added since <see cref="Begin"/>.</summary>
    public int Count => count;

    /// <summary>Runs of one texture the sprites were put into.</summary>
    public int Runs => runCount;

    /// <summary>Starts a camera's sprites; a pixel of its view is 1 / <paramref name="viewWidth"/> of its width.</summary>
    public void Begin(float viewWidth, float viewHeight)
    {
        Array.Fill(lastRunInCell, -1);
        runCount = 0;
        count = 0;
        // A pixel whose centre lies a hair outside a sprite's bounds can still be touched by it after rounding.
        marginX = 1f / MathF.Max(viewWidth, 1);
        marginY = 1f / MathF.Max(viewHeight, 1);
    }

    /// <summary>
    /// The next sprite in list order, with its bounds on the view in 0..1 of its width and height (any corner
    /// order; bounds reaching past the view are held to it).
    /// </summary>
    public void Add(uint texture, float x0, float y0, float x1, float y1)
    {
        int cx0 = Cell(MathF.Min(x0, x1) - marginX), cx1 = Cell(MathF.Max(x0, x1) + marginX);
        int cy0 = Cell(MathF.Min(y0, y1) - marginY), cy1 = Cell(MathF.Max(y0, y1) + marginY);
        // A bound that is not a number says nothing about where the sprite lies: take the whole view.
        if (float.IsNaN(x0 + x1 + y0 + y1)) (cx0, cy0, cx1, cy1) = (0, 0, Cells - 1, Cells - 1);
        int after = -1;
        for (int y = cy0; y <= cy1; y++)
            for (int x = cx0; x <= cx1; x++) after = Math.Max(after, lastRunInCell[y * Cells + x]);
        int run = Math.Max(after, 0);
        while (run < runCount && runTextures[run] != texture) run++;
        if (run == runCount)
        {
            if (runCount == runTextures.Length)
            {
                Array.Resize(ref runTextures, runCount * 2);
                Array.Resize(ref runSizes, runCount * 2);
            }
            runTextures[runCount] = texture;
            runSizes[runCount] = 0;
            runCount++;
        }
        runSizes[run]++;
        for (int y = cy0; y <= cy1; y++)
            for (int x = cx0; x <= cx1; x++)
            {
                ref int last = ref lastRunInCell[y * Cells + x];
                if (last < run) last = run;
            }
        if (count == runOfSprite.Length) Array.Resize(ref runOfSprite, count * 2);
        runOfSprite[count++] = run;
    }

    /// <summary>The sprites' indices (in the order they were added) in the order to draw them: run by run, each run in list order.</summary>
    public ReadOnlySpan<int> Order()
    {
        if (order.Length < count) Array.Resize(ref order, runOfSprite.Length);
        // Where each run starts in the result; the runs stay in the order they were opened.
        int start = 0;
        for (int r = 0; r < runCount; r++)
        {
            int size = runSizes[r];
            runSizes[r] = start;
            start += size;
        }
        for (int i = 0; i < count; i++) order[runSizes[runOfSprite[i]]++] = i;
        // Back to sizes, so asking twice gives the same answer.
        for (int r = runCount - 1; r > 0; r--) runSizes[r] -= runSizes[r - 1];
        return order.AsSpan(0, count);
    }

    private static int Cell(float at)
    {
        if (!(at > 0)) return 0;
        return at >= 1 ? Cells - 1 : (int)(at * Cells);
    }
}
