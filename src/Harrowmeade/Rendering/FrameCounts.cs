namespace Harrowmeade.Rendering;

/// <summary>
/// What a frame sent to the GL: mesh triangles and their instanced calls, quads (balls, sprites, marks, text
/// glyphs, widget shapes) and their calls. The benchmarks' probe draws as much with nothing else around it.
/// </summary>
public sealed class FrameCounts
{
    private const uint NoTexture = uint.MaxValue;
    private uint lastTexture = NoTexture;

    public int Triangles { get; set; }
    public int MeshCalls { get; set; }
    public int Quads { get; set; }
    public int QuadCalls { get; set; }
    public int Calls => MeshCalls + QuadCalls;

    public void Reset()
    {
        Triangles = MeshCalls = Quads = QuadCalls = 0;
        lastTexture = NoTexture;
    }

    /// <summary>
    /// A shape sent through raylib's own batch (a glyph, a mark, a widget's plate or icon), counted as one quad:
    /// the batch draws each run of one texture with a call of its own.
    /// </summary>
    public void ImmediateQuad(uint texture) => ImmediateQuads(texture, 1);

    /// <summary>A shape of raylib's own made of many triangles (a rounded plate, a knob), as that many quads.</summary>
    public void ImmediateQuads(uint texture, int quads)
    {
        Quads += quads;
        if (texture == lastTexture) return;
        QuadCalls++;
        lastTexture = texture;
    }

    /// <summary>raylib's batch went out (a clip or a drawing mode changed): the next shape starts a call.</summary>
    public void ImmediateBreak() => lastTexture = NoTexture;
}
