using Stage.Rendering;

namespace Stage.Animation;

/// <summary>
/// A small state machine that plays sprite-frame clips into the <see cref="ISpriteTarget"/> on its
/// object (a sprite renderer or a UI image). Bool and trigger parameters drive transitions, tested
/// each frame after LateUpdate: any-state transitions first, then those of the current state, in
/// list order; the first that holds fires. A non-looping clip that ends returns to the default
/// state, unless a transition without conditions leads elsewhere. Time is the engine clock.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private readonly Dictionary<string, (AnimatorParameterType Type, bool Value)> _values = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private double _time;
    private int _shownFrame = -1;
    private bool _endHandled;
    private bool _warnedNoTarget;
    private bool _validated;
    private List<AnimatorParameter>? _syncedList;
    private int _syncedCount;

    /// <summary>The states; names are unique.</summary>
    public List<AnimatorState> States { get; set; } = new();

    public List<AnimatorParameter> Parameters { get; set; } = new();

    public List<AnimatorTransition> Transitions { get; set; } = new();

    /// <summary>The state entered on enable and after a non-looping clip ends; null or unknown means the first state.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Multiplier of clip time; 0 holds the current frame.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays on real time, unaffected by the engine's time scale (menus while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Name of the state playing; null before the first enable or without states.</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>Index of the frame shown in the current clip.</summary>
    public int CurrentFrame => _current?.Clip?.FrameAt(_time) ?? 0;

    /// <summary>Seconds into the current clip (wrapped for a looping clip).</summary>
    public double StateTime => _time;

    /// <summary>Raised after a state is entered, with its name.</summary>
    public event Action<string>? StateEntered;

    /// <summary>Sets a bool parameter; an unknown name or a trigger is logged and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        if (Expect(name, AnimatorParameterType.Bool)) _values[name] = (AnimatorParameterType.Bool, value);
    }

    /// <summary>The value of a bool parameter, or whether a trigger is set; false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        SyncParameters();
        return _values.TryGetValue(name, out var v) && v.Value;
    }

    /// <summary>Sets a trigger; it stays set until a transition testing it fires.</summary>
    public void SetTrigger(string name)
    {
        if (Expect(name, AnimatorParameterType.Trigger)) _values[name] = (AnimatorParameterType.Trigger, true);
    }

    public void ResetTrigger(string name)
    {
        if (Expect(name, AnimatorParameterType.Trigger)) _values[name] = (AnimatorParameterType.Trigger, false);
    }

    /// <summary>Enters <paramref name="state"/> now, from its first frame; an unknown name is logged and ignored.</summary>
    public void Play(string state)
    {
        var target = FindState(state);
        if (target is null) Engine.Log.Warning($"Animator on {SceneObject.Path}: no state '{state}'");
        else Enter(target);
    }

    protected internal override void OnEnable()
    {
        Engine.Animators.Add(this);
        var start = Default();
        if (start is not null) Enter(start);
    }

    protected internal override void OnDisable() => Engine.Animators.Remove(this);

    private AnimatorState? Default() => (DefaultState is null ? null : FindState(DefaultState)) ?? (States.Count > 0 ? States[0] : null);

    private AnimatorState? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }

    private void Enter(AnimatorState state)
    {
        _current = state;
        _time = 0;
        _endHandled = false;
        _shownFrame = -1;
        ShowFrame();
        StateEntered?.Invoke(state.Name);
    }

    private void ShowFrame()
    {
        var clip = _current?.Clip;
        if (clip is null || !clip.CanPlay) return;
        var frame = clip.FrameAt(_time);
        if (frame == _shownFrame) return;
        var target = GetComponent<ISpriteTarget>();
        if (target is null)
        {
            if (!_warnedNoTarget) Engine.Log.Warning($"Animator on {SceneObject.Path} has no sprite target (a sprite renderer or an image)");
            _warnedNoTarget = true;
            return;
        }
        _shownFrame = frame;
        target.Sprite = clip.Frames[frame];
    }

    /// <summary>Takes in parameters added since the last look (code may fill the lists after adding the component).</summary>
    private void SyncParameters()
    {
        if (ReferenceEquals(_syncedList, Parameters) && _syncedCount == Parameters.Count) return;
        _syncedList = Parameters;
        _syncedCount = Parameters.Count;
        foreach (var p in Parameters)
            _values.TryAdd(p.Name, (p.Type, p.Type == AnimatorParameterType.Bool && p.Default));
    }

    private bool Expect(string name, AnimatorParameterType type)
    {
        SyncParameters();
        if (_values.TryGetValue(name, out var v) && v.Type == type) return true;
        Engine.Log.Warning($"Animator on {SceneObject.Path}: no {type.ToString().ToLowerInvariant()} parameter '{name}'");
        return false;
    }
}
