/*
 * Keeps one list per kind of component, for a backend to read and for Update to advance animators
 * and particle systems. Components enter through Add; a removal only raises a counter, so the
 * removed one stays listed until Compact runs. Code that walks the lists must therefore check
 * IsRemoved, as Update and ActiveCameras do.
 */
namespace Harrowmeade.Platform;

/// <summary>Everything a backend draws, by kind, plus the effects the engine advances each frame.</summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> meshes = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<WorldText> texts = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Animator> animators = new();
    private int removalsSinceCompact;

    public IReadOnlyList<MeshRenderer> Meshes => meshes;
    public IReadOnlyList<SpriteRenderer> Sprites => sprites;
    public IReadOnlyList<WorldText> Texts => texts;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;
    public IReadOnlyList<Camera> Cameras => cameras;

    internal void Add(Component c)
    {
        // A component of another kind matches no case and is left unlisted, without an error.
        switch (c)
        {
            case MeshRenderer m: meshes.Add(m); break;
            case SpriteRenderer s: sprites.Add(s); break;
            case WorldText t: texts.Add(t); break;
            case ParticleSystem p: particles.Add(p); break;
            case Camera cam: cameras.Add(cam); break;
            case Animator a: animators.Add(a); break;
        }
    }

    /// <summary>Removed components stay listed (and skipped) until enough of them have gathered to compact.</summary>
    internal void NoteRemoved() => removalsSinceCompact++;

    internal void Update(float dt)
    {
        // Indexing against the live Count tolerates components added to the list during Advance,
        // where a foreach would throw.
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.IsRemoved && a.GameObject.ActiveInHierarchy) a.Advance(dt);
        }
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (!p.IsRemoved && p.GameObject.ActiveInHierarchy) p.Simulate(dt);
        }
        // Compacting waits until both loops are done, since it shifts indices; the 257th removal
        // since the last pass triggers it.
        if (removalsSinceCompact > 256) Compact();
    }

    /// <summary>Drops removed components; runs at scene loads and now and then during play.</summary>
    internal void Compact()
    {
        meshes.RemoveAll(static x => x.IsRemoved);
        sprites.RemoveAll(static x => x.IsRemoved);
        texts.RemoveAll(static x => x.IsRemoved);
        particles.RemoveAll(static x => x.IsRemoved);
        cameras.RemoveAll(static x => x.IsRemoved);
        animators.RemoveAll(static x => x.IsRemoved);
        removalsSinceCompact = 0;
    }

    /// <summary>Cameras to draw, in depth order.</summary>
    public void ActiveCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in cameras)
            if (!c.IsRemoved && c.Enabled && c.GameObject.ActiveInHierarchy) into.Add(c);
        // List.Sort is not stable, so cameras of equal depth have no guaranteed order between
        // them.
        into.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }
}
