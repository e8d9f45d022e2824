using Stage.Animation;

namespace OrvFramework;

/// <summary>A pooled burst where a note was judged: plays its animator's clip once and goes back to the pool.</summary>
public sealed class NoteEffect : OrvOtherComponent
{
    /// <summary>Seconds the effect shows; set in its template.</summary>
    public float Lifetime = 0.4f;

    private double _until = double.NaN;

    public void Play()
    {
        _until = Time.Time + Lifetime;
        if (GetComponent<Animator>() is { } anim && (anim.DefaultState ?? anim.States.FirstOrDefault()?.Name) is { } first) anim.Play(first);
    }

    protected override void Update()
    {
        if (double.IsNaN(_until) || Time.Time < _until) return;
        _until = double.NaN;
        GameEntry.Pool?.SceneObjectDespawn(PoolId.Node, SceneObject);
    }
}
