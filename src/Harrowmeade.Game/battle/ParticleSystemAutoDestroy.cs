using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>Hands an explosion back to its pool once its particles have died out; the object is never destroyed.</summary>
public sealed class ParticleSystemAutoDestroy : Component, IOnStart, IOnFrame
{
    public ParticleSystem? ps;

    public void OnStart() => ps = GetComponent<ParticleSystem>();

    public void OnFrame()
    {
        if (ps is not null && !ps.IsAlive()) GameObject.SetActive(false);
    }
}
