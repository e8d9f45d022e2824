namespace Stage.UI;

/// <summary>
/// Clips its object and everything below to its rect (the screen-aligned bounds when rotated):
/// drawing is cut at the edge and the pointer does not hit what lies outside.
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>The rect transform clipped to.</summary>
    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;

    // Drawing skips what lies outside a mask by the branch bounds, which depend on the mask being on.
    protected internal override void OnEnable() => RectTransform.InvalidateBounds();

    protected internal override void OnDisable() => RectTransform.InvalidateBounds();
}
