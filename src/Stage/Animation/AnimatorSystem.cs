namespace Stage.Animation;

/// <summary>Advances every enabled animator once a frame, after LateUpdate, on the engine clock.</summary>
internal sealed class AnimatorSystem : ILoopSystem
{
    private readonly List<Animator> _animators = new();
    private Animator[] _snapshot = [];

    public void Add(Animator animator) => _animators.Add(animator);

    public void Remove(Animator animator) => _animators.Remove(animator);

    public void Run(Engine engine)
    {
        // A state change callback may enable or disable animators; tick the ones live at the start.
        var count = _animators.Count;
        if (_snapshot.Length < count) _snapshot = new Animator[Math.Max(count, _snapshot.Length * 2)];
        _animators.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var a = _snapshot[i];
            _snapshot[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            try { a.Tick(a.UseUnscaledTime ? engine.Time.UnscaledDeltaTime : engine.Time.DeltaTime); }
            catch (Exception e) { engine.Log.Error($"Animator on {a.SceneObject.Path} failed: {e.Message}"); }
        }
    }
}
