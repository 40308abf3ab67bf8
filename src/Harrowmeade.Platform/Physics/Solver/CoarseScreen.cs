using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Harrowmeade.Platform.Solver;

/// <summary>
/// The fields of a sorted coarse list that the per-ball screen reads, one array per field: every ball passes
/// over about ten items of its bucket and keeps one or two, so eight are ruled out at once from these instead
/// of one 48-byte item at a time. The screen does the same operations on each item as one at a time would, so
/// the same items are kept.
/// </summary>
internal sealed class CoarseScreen
{
    // Room past the last item for a whole vector, so a load at the end of a bucket never leaves the arrays.
    private const int Pad = 8;

    private float[] _centreX = new float[Pad], _centreY = new float[Pad], _centreZ = new float[Pad];
    private float[] _halfX = new float[Pad], _halfY = new float[Pad], _halfZ = new float[Pad];
    private float[] _solverReach = new float[Pad];
    private int[] _cellX = new int[Pad], _cellZ = new int[Pad];
    private uint[] _layerBit = new uint[Pad];

    /// <summary>Items held; with the fields, what <see cref="Bytes"/> counts.</summary>
    public int Count { get; private set; }

    /// <summary>Bytes of the arrays in use.</summary>
    public long Bytes => Count * (7L * sizeof(float) + 3L * sizeof(int));

    public void Fill(CoarseItem[] items, int count)
    {
        if (_centreX.Length < count + Pad)
        {
            int size = Math.Max(count, _centreX.Length * 2) + Pad;
            _centreX = new float[size];
            _centreY = new float[size];
            _centreZ = new float[size];
            _halfX = new float[size];
            _halfY = new float[size];
            _halfZ = new float[size];
            _solverReach = new float[size];
            _cellX = new int[size];
            _cellZ = new int[size];
            _layerBit = new uint[size];
        }
        for (int k = 0; k < count; k++)
        {
            ref CoarseItem it = ref items[k];
            _centreX[k] = it.Center.X;
            _centreY[k] = it.Center.Y;
            _centreZ[k] = it.Center.Z;
            _halfX[k] = it.Half.X;
            _halfY[k] = it.Half.Y;
            _halfZ[k] = it.Half.Z;
            _solverReach[k] = it.SolverReach;
            _cellX[k] = it.CellX;
            _cellZ[k] = it.CellZ;
            _layerBit[k] = 1u << it.Layer;
        }
        Count = count;
    }

    /// <summary>
    /// Adds to <paramref name="near"/> the items from <paramref name="from"/> on (before <paramref name="to"/>)
    /// in cell <paramref name="ccx"/>, <paramref name="ccz"/>, on a layer of <paramref name="layers"/>, whose
    /// bounds come within the margin of <paramref name="centre"/> ± <paramref name="half"/> (each item's solver
    /// reach for a solver body, else <paramref name="contactMargin"/>), in list order, until the run ends or the
    /// batch is full; returns where it stopped.
    /// </summary>
    public int Screen(Vector3 centre, Vector3 half, bool solver, float contactMargin, int ccx, int ccz, uint layers,
                      int from, int to, Span<int> near, ref int nn)
    {
        int k = from;
        int n = nn;
        if (Vector256.IsHardwareAccelerated)
        {
            var cx = Vector256.Create(centre.X);
            var cy = Vector256.Create(centre.Y);
            var cz = Vector256.Create(centre.Z);
            var hx = Vector256.Create(half.X);
            var hy = Vector256.Create(half.Y);
            var hz = Vector256.Create(half.Z);
            var margin = Vector256.Create(contactMargin);
            var cellX = Vector256.Create(ccx);
            var cellZ = Vector256.Create(ccz);
            var layerBits = Vector256.Create(layers);
            for (; k < to && n <= near.Length - Vector256<float>.Count; k += Vector256<float>.Count)
            {
                Vector256<float> m = solver ? Vector256.LoadUnsafe(ref _solverReach[k]) : margin;
                // As one item at a time: |centre - item| - half - item's half, per axis, in that order.
                Vector256<float> sx = Vector256.Abs(cx - Vector256.LoadUnsafe(ref _centreX[k])) - hx - Vector256.LoadUnsafe(ref _halfX[k]);
                Vector256<float> sy = Vector256.Abs(cy - Vector256.LoadUnsafe(ref _centreY[k])) - hy - Vector256.LoadUnsafe(ref _halfY[k]);
                Vector256<float> sz = Vector256.Abs(cz - Vector256.LoadUnsafe(ref _centreZ[k])) - hz - Vector256.LoadUnsafe(ref _halfZ[k]);
                Vector256<int> keep = Vector256.LessThan(sx, m).AsInt32() & Vector256.LessThan(sy, m).AsInt32() & Vector256.LessThan(sz, m).AsInt32()
                    & Vector256.Equals(Vector256.LoadUnsafe(ref _cellX[k]), cellX) & Vector256.Equals(Vector256.LoadUnsafe(ref _cellZ[k]), cellZ);
                keep &= ~Vector256.Equals(Vector256.LoadUnsafe(ref _layerBit[k]) & layerBits, Vector256<uint>.Zero).AsInt32();
                uint bits = keep.ExtractMostSignificantBits();
                // The padding past the run is not the run's.
                if (to - k < Vector256<float>.Count)
                    bits &= (1u << (to - k)) - 1;
                for (; bits != 0; bits &= bits - 1)
                    near[n++] = k + BitOperations.TrailingZeroCount(bits);
            }
            k = Math.Min(k, to);
        }
        for (; k < to && n < near.Length; k++)
        {
            float m = solver ? _solverReach[k] : contactMargin;
            float sx = MathF.Abs(centre.X - _centreX[k]) - half.X - _halfX[k];
            float sy = MathF.Abs(centre.Y - _centreY[k]) - half.Y - _halfY[k];
            float sz = MathF.Abs(centre.Z - _centreZ[k]) - half.Z - _halfZ[k];
            near[n] = k;
            n += (sx < m ? 1 : 0) & (sy < m ? 1 : 0) & (sz < m ? 1 : 0) & (_cellX[k] == ccx ? 1 : 0) & (_cellZ[k] == ccz ? 1 : 0)
                & ((layers & _layerBit[k]) != 0 ? 1 : 0);
        }
        nn = n;
        return k;
    }
}
