using Harrowmeade.Platform;

namespace Harrowmeade.Testing;

/// <summary>
/// A rig's views of the controllers of its own scene. Controllers register in process-wide static fields, filled by
/// whichever engine loaded a scene last; a rig whose engine is no longer the current one would read another rig's
/// scene, so its views refuse to instead of answering for the wrong scene.
/// </summary>
internal static class RigViews
{
    public static T Own<T>(this Engine engine, T? instance) where T : class
    {
        if (!Engine.IsRunning || !ReferenceEquals(Engine.Current, engine))
            throw new InvalidOperationException("another engine ran since this rig's scene: its controllers are not this rig's");
        return instance!;
    }

    public static T Own<T>(this HeadlessHost host, T? instance) where T : class => host.Engine.Own(instance);
}
