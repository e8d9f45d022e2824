namespace Stage.Animation;

public sealed partial class Animator
{
    /// <summary>One frame: a transition whose conditions hold fires first; otherwise the clip advances by <paramref name="deltaSeconds"/>.</summary>
    internal void Tick(double deltaSeconds)
    {
        SyncParameters();
        if (!_validated)
        {
            _validated = true;
            Validate();
        }
        if (_current is null)
        {
            // States given after the component was enabled: start now.
            if (Default() is { } start) Enter(start);
            return;
        }
        if (FireConditional()) return;
        var clip = _current.Clip;
        if (clip is null || !clip.CanPlay) return;

        _time += deltaSeconds * Speed;
        var length = clip.Length;
        var reachedEnd = _time >= length - 1e-9;
        // Wrapping with the same slack as the end test, so a cycle that ends a hair short still starts at 0.
        if (reachedEnd && clip.Loop) _time = Math.Max(0, _time - length * Math.Floor((_time + 1e-9) / length));
        else if (reachedEnd) _time = length;
        if (reachedEnd && !_endHandled && FireOnEnd()) return;
        if (reachedEnd && !clip.Loop && !_endHandled)
        {
            _endHandled = true;
            var home = Default();
            if (home is not null && home != _current)
            {
                Enter(home);
                return;
            }
        }
        ShowFrame();
    }

    private bool FireConditional()
    {
        // Any-state transitions first: they are the interrupts (hit, jump) that must win.
        foreach (var t in Transitions)
            if (t.IsFromAny && t.Conditions.Count > 0 && t.To != _current!.Name && Holds(t) && TryFire(t)) return true;
        foreach (var t in Transitions)
            if (!t.IsFromAny && t.From == _current!.Name && t.Conditions.Count > 0 && Holds(t) && TryFire(t)) return true;
        return false;
    }

    private bool FireOnEnd()
    {
        foreach (var t in Transitions)
            if (!t.IsFromAny && t.From == _current!.Name && t.Conditions.Count == 0 && TryFire(t)) return true;
        return false;
    }

    private bool Holds(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (!_values.TryGetValue(c.Parameter, out var v)) return false;
            if (v.Type == AnimatorParameterType.Trigger ? !v.Value : v.Value != c.Value) return false;
        }
        return true;
    }

    private bool TryFire(AnimatorTransition t)
    {
        var target = FindState(t.To);
        if (target is null) return false;
        // The triggers this transition tested are used up by it.
        foreach (var c in t.Conditions)
            if (_values.TryGetValue(c.Parameter, out var v) && v.Type == AnimatorParameterType.Trigger)
                _values[c.Parameter] = (v.Type, false);
        Enter(target);
        return true;
    }

    /// <summary>Logs what a template got wrong: duplicate or unknown states, unknown parameters.</summary>
    private void Validate()
    {
        var where = $"Animator on {SceneObject.Path}";
        var names = new HashSet<string>(StringComparer.Ordinal);
        var parameters = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Parameters)
            if (!parameters.Add(p.Name)) Engine.Log.Warning($"{where}: parameter '{p.Name}' is listed twice; the first is used");
        foreach (var s in States)
            if (!names.Add(s.Name)) Engine.Log.Warning($"{where}: state '{s.Name}' is listed twice; the first is used");
        if (DefaultState is not null && !names.Contains(DefaultState)) Engine.Log.Warning($"{where}: default state '{DefaultState}' is not a state");
        foreach (var t in Transitions)
        {
            if (!t.IsFromAny && !names.Contains(t.From!)) Engine.Log.Warning($"{where}: transition from unknown state '{t.From}'");
            if (!names.Contains(t.To)) Engine.Log.Warning($"{where}: transition to unknown state '{t.To}'");
            foreach (var c in t.Conditions)
                if (!_values.ContainsKey(c.Parameter)) Engine.Log.Warning($"{where}: transition to '{t.To}' tests unknown parameter '{c.Parameter}'");
        }
    }
}
