using System.Numerics;
using Stage;
using Stage.Assets;
using Stage.Text;
using Stage.UI;

namespace Bumo.Desktop.Gallery;

/// <summary>
/// Sets, on one instance of a style template, what the nesting file cannot reach (a nested node
/// overrides only the instance root's own values): the texts of the parts named Label (or the
/// instance's own text, for the text styles), Caption and Placeholder, the sprite of the Icon, a
/// toggle's state, an input field's content type and text, a slider's range and value, a progress
/// bar's part done. Unset values keep the template's. Applied in Awake, before anything starts,
/// so toggle groups see the state it gives. (To disable a control, put a canvas group on it.)
/// </summary>
public sealed class Preset : Behaviour
{
    public string? Label { get; set; }

    public string? Caption { get; set; }

    public string? Placeholder { get; set; }

    public Sprite? Icon { get; set; }

    public bool? IsOn { get; set; }

    public ContentType? ContentType { get; set; }

    /// <summary>An input field's starting text.</summary>
    public string? Value { get; set; }

    /// <summary>A slider's minimum and maximum.</summary>
    public Vector2? Range { get; set; }

    public bool? WholeNumbers { get; set; }

    /// <summary>A slider's value, or the part of a progress bar done (0 to 1).</summary>
    public float? Amount { get; set; }

    protected override void Awake()
    {
        SetText("Label", Label, GetComponent<Text>());
        SetText("Caption", Caption);
        SetText("Placeholder", Placeholder);
        if (Icon is not null && Part<Image>("Icon") is { } icon) icon.Sprite = Icon;
        if (IsOn is { } on && GetComponent<Toggle>() is { } toggle) toggle.SetIsOnWithoutNotify(on);
        if (GetComponent<InputField>() is { } input)
        {
            if (ContentType is { } type) input.ContentType = type;
            if (Value is not null) input.SetTextWithoutNotify(Value);
        }
        if (GetComponent<Slider>() is { } slider)
        {
            if (Range is { } range) (slider.MinValue, slider.MaxValue) = (range.X, range.Y);
            if (WholeNumbers is { } whole) slider.WholeNumbers = whole;
            if (Amount is { } value) slider.SetValueWithoutNotify(value);
        }
        if (Amount is { } done && GetComponent<Scrollbar>() is { } bar) bar.Size = done;
    }

    private void SetText(string part, string? text, Text? own = null)
    {
        if (text is null) return;
        if ((Part<Text>(part) ?? own) is { } label) label.Content = text;
        else Engine.Log.Warning($"Preset on '{SceneObject.Path}': no '{part}' text to set.");
    }

    /// <summary>The first component <typeparamref name="T"/> on a descendant named <paramref name="name"/>, searched depth first.</summary>
    private T? Part<T>(string name) where T : class => Find(Transform, name)?.GetComponent<T>();

    private static SceneObject? Find(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name) return child.SceneObject;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
