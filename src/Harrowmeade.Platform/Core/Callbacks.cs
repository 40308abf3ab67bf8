namespace Harrowmeade.Platform;

/// <summary>Creation step: the object was created active, or activated for the first time.</summary>
public interface IOnCreate { void OnCreate(); }

/// <summary>Start step: once, before the component's first frame or physics step; at scene load only after every creation step.</summary>
public interface IOnStart { void OnStart(); }

/// <summary>Once per rendered frame.</summary>
public interface IOnFrame { void OnFrame(); }

/// <summary>
/// Once per held frame: a frame in which the world stands still (a stopped replay) but the screen still answers
/// the player. Only what must answer then opts in (the replay's own controls); the regular frame steps do not run.
/// </summary>
public interface IOnHeldFrame { void OnHeldFrame(); }

/// <summary>Once per fixed physics step (0.02 s of game time), before the bodies move.</summary>
public interface IOnPhysicsStep { void OnPhysicsStep(); }

/// <summary>Two solid colliders started touching; <paramref name="other"/> is the other object.</summary>
public interface IOnContactBegin { void OnContactBegin(GameObject other); }

/// <summary>A trigger volume of either object started overlapping the other.</summary>
public interface IOnTriggerBegin { void OnTriggerBegin(GameObject other); }

/// <summary>A trigger overlap ended. Not sent when either object is deactivated or removed.</summary>
public interface IOnTriggerEnd { void OnTriggerEnd(GameObject other); }

/// <summary>
/// Removal step: the object leaves the scene, removed or unloaded with it. The object is still in place; the
/// moment to let go of anything that outlives the scene, such as handlers on a device client.
/// </summary>
public interface IOnRemove { void OnRemove(); }

/// <summary>
/// The object became active or inactive in the hierarchy (by its own switch or a parent's). Sent while the
/// subtree settles: keep it to bookkeeping, without switching objects or adding components.
/// </summary>
public interface IOnActiveChanged { void OnActiveChanged(bool active); }

public interface IOnFocusLost { void OnFocusLost(); }

public interface IOnPause { void OnPause(); }

public interface IOnQuit { void OnQuit(); }

/// <summary>Immediate-mode drawing over everything else, once per frame.</summary>
public interface IOnOverlay { void OnOverlay(Overlay overlay); }
