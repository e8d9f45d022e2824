using Stage.Rendering;

namespace Stage.UI;

/// <summary>
/// Controls a whole branch of the UI: its opacity, whether its selectables take input, and
/// whether the pointer can hit its graphics. Nested groups combine (alphas multiply, any "no"
/// wins) unless a group ignores the groups above it.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    private static int _version;
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _ignoreParentGroups;

    /// <summary>Changes whenever any group's interactable or ignore setting, or whether it is on, changes (in every engine).</summary>
    internal static int Version => Volatile.Read(ref _version);

    /// <summary>Opacity of everything below, 0 to 1 (clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>False makes every selectable below non-interactable (drawn in its disabled colour).</summary>
    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; Changed(); } }
    }

    /// <summary>False lets the pointer pass through every graphic below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True makes this group start afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; Changed(); } }
    }

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    private static void Changed() => Interlocked.Increment(ref _version);

    /// <summary>Whether the groups at and above <paramref name="t"/> let its selectables take input.</summary>
    public static bool AllowsInteraction(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } g) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>The combined opacity of the groups at and above <paramref name="t"/>.</summary>
    public static float AlphaAt(Transform? t)
    {
        var alpha = 1f;
        for (; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } g) continue;
            alpha *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }

    /// <summary>Whether the groups at and above <paramref name="t"/> let the pointer hit graphics.</summary>
    public static bool BlocksRaycastsAt(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } g) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}
