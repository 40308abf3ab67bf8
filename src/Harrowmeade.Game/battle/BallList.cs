namespace Harrowmeade.Game;

/// <summary>
/// An army's ball list, with what the armies last left known about its balls' box colliders. Lists are shared
/// (the steered army's with the spawner, an adopted list with the army that held it before), so that knowledge
/// lives with the list rather than with one army.
/// </summary>
public sealed class BallList : List<Ball>
{
    /// <summary>
    /// How many balls the list held right after its last removal, when every box collider in it but the first
    /// ball's was off. Balls added since then (spawned, or appended from outside and so of any state) are the
    /// ones beyond that count; none are removed except by a removal, which sets this anew.
    /// </summary>
    internal int SettledCount;
}
