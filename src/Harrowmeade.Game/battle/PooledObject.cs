using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>Tells its pool when the object it sits on becomes free (inactive or removed) or taken (active again).</summary>
public sealed class PooledObject : Component, IOnActiveChanged, IOnRemove
{
    internal FreeSlots? Slots;
    internal int Index;

    public void OnActiveChanged(bool active) => Slots?.Set(Index, !active);

    public void OnRemove() => Slots?.Set(Index, true);
}
