using Stage;
using Stage.Templates;

namespace OrvFramework;

/// <summary>The idle instances of one template inside a <see cref="SpawnPool"/>, with its trimming settings.</summary>
public sealed class PrefabPool(Template template, bool cullDespawned, int cullAbove, float cullDelay, int cullMaxPerPass)
{
    private readonly LinkedList<SceneObject> _idle = new();
    private double _cullDue = double.NaN;

    public Template Template { get; } = template;

    /// <summary>Trim idle instances at all.</summary>
    public bool CullDespawned { get; } = cullDespawned;

    /// <summary>Idle instances kept before trimming starts.</summary>
    public int CullAbove { get; } = cullAbove;

    /// <summary>Seconds of game time between trimming passes.</summary>
    public float CullDelay { get; } = cullDelay;

    /// <summary>Instances destroyed per pass at most.</summary>
    public int CullMaxPerPass { get; } = cullMaxPerPass;

    /// <summary>Idle instances waiting for reuse.</summary>
    public int IdleCount => _idle.Count;

    internal bool IsIdle(SceneObject instance) => _idle.Contains(instance);

    internal void PutIdle(SceneObject instance) => _idle.AddLast(instance);

    /// <summary>The most recently despawned live instance, or null; instances destroyed elsewhere are skipped.</summary>
    internal SceneObject? TakeIdle()
    {
        while (_idle.Last is { } node)
        {
            _idle.RemoveLast();
            if (node.Value) return node.Value;
        }
        return null;
    }

    /// <summary>The oldest idle instances to destroy at <paramref name="now"/>: at most one pass every <see cref="CullDelay"/> seconds while above <see cref="CullAbove"/>.</summary>
    internal IReadOnlyList<SceneObject> Cull(double now)
    {
        if (!CullDespawned || _idle.Count <= CullAbove)
        {
            // The delay counts from the moment the idle count rises above the kept count.
            _cullDue = double.NaN;
            return [];
        }
        if (double.IsNaN(_cullDue)) _cullDue = now + CullDelay;
        if (now < _cullDue) return [];
        _cullDue = now + CullDelay;
        var culled = new List<SceneObject>();
        while (culled.Count < CullMaxPerPass && _idle.Count > CullAbove && _idle.First is { } oldest)
        {
            _idle.RemoveFirst();
            culled.Add(oldest.Value);
        }
        return culled;
    }
}
