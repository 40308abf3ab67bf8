namespace Harrowmeade.Platform;

/// <summary>
/// Plays named states, each a small tween of its object over time; bool parameters can start states
/// when they change. Runs in scaled game time times <see cref="Speed"/>.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>A tween: <paramref name="Apply"/> receives the object and the progress 0..1.</summary>
    public sealed record State(string Name, float Duration, Action<GameObject, float> Apply, bool Loop = false);

    private readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly List<(string Parameter, bool Value, string State)> transitions = new();
    private State? playing;
    private float elapsed;

    public float Speed { get; set; } = 1f;
    public string? CurrentState => playing?.Name;
    public bool IsPlaying => playing is not null;

    public Animator AddState(State state)
    {
        states[state.Name] = state;
        return this;
    }

    /// <summary>When the parameter is set to the value, the state starts.</summary>
    public Animator AddTransition(string parameter, bool value, string state)
    {
        transitions.Add((parameter, value, state));
        return this;
    }

    /// <summary>Starts the state from its beginning; an unknown name changes nothing.</summary>
    public void Play(string stateName)
    {
        if (!states.TryGetValue(stateName, out var s)) return;
        playing = s;
        elapsed = 0;
        s.Apply(GameObject, 0);
    }

    public void SetBool(string parameter, bool value)
    {
        bool had = bools.TryGetValue(parameter, out var old);
        bools[parameter] = value;
        if (had && old == value) return;
        foreach (var (p, v, state) in transitions)
            if (p == parameter && v == value) { Play(state); break; }
    }

    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;

    internal void Advance(float dt)
    {
        if (playing is null) return;
        elapsed += dt * Speed;
        float d = MathF.Max(playing.Duration, 1e-4f);
        if (elapsed >= d && !playing.Loop)
        {
            playing.Apply(GameObject, 1);
            playing = null;
            return;
        }
        playing.Apply(GameObject, playing.Loop ? (elapsed % d) / d : elapsed / d);
    }

    internal override void EngineAttached() => Engine.Current.Renderers.Add(this);
    internal override void EngineRemoved() => Engine.Current.Renderers.NoteRemoved();
}
