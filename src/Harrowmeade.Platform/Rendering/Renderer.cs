namespace Harrowmeade.Platform;

/// <summary>Something drawn in the world. The backend draws only enabled renderers on active objects.</summary>
public abstract class Renderer : Component
{
    public bool Enabled { get; set; } = true;
    public Material? Material { get; set; }

    public bool IsDrawn => Enabled && !IsRemoved && GameObject.ActiveInHierarchy;

    internal override void EngineAttached() => Engine.Current.Renderers.Add(this);
    internal override void EngineRemoved() => Engine.Current.Renderers.NoteRemoved();
}
