using Stage;
using Stage.UI;

namespace Bumo.Desktop.Gallery;

/// <summary>
/// Puts the toggles of this object's direct children into the toggle group on this object, so
/// toggles made from a template (which cannot name a group outside it) still form one group.
/// </summary>
public sealed class ChildToggleGroup : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<ToggleGroup>() is not { } group)
        {
            Engine.Log.Warning($"ChildToggleGroup on '{SceneObject.Path}' has no ToggleGroup beside it.");
            return;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<Toggle>() is { } toggle) toggle.Group = group;
    }
}
