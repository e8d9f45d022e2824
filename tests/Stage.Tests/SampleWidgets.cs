/*
 * Supplies small widgets and a ready-made scene for tests that drive a user interface. Clicking
 * the counter updates a label, writes a log line and starts a delay, after which Update shows a
 * hidden popup. SampleScene wires these parts together.
 */
using Stage.Events;

namespace Stage.Tests;

/// <summary>A minimal text for tests: shows <see cref="Text"/>.</summary>
public class SampleLabel : Behaviour, ITextView
{
    public string Text { get; set; } = "";
}

/// <summary>A minimal input for tests.</summary>
public class SampleInput : Behaviour, ITextView, ITextEntry
{
    public string Text { get; set; } = "";

    public void TypeReplacing(string text) => Text = text;
}

/// <summary>Counts clicks into its target label; shows a panel after <see cref="RevealAfter"/> seconds once clicked.</summary>
public class SampleCounter : Behaviour, IPointerClickHandler
{
    public SampleLabel? Target;
    public SceneObject? Reveal;
    public float RevealAfter = 0.5f;
    public int Count;
    /// <summary>
    /// The maximum value means not clicked yet, so the comparison in Update stays false.
    /// </summary>
    private double _revealAt = double.MaxValue;

    public void OnPointerClick(PointerEventData e)
    {
        Count++;
        if (Target is not null) Target.Text = $"Clicks: {Count}";
        // The smaller time wins, so later clicks do not postpone the popup. With a delay of 0.5,
        // clicks at 1.0 and 1.2 reveal it at 1.5.
        _revealAt = Math.Min(_revealAt, Time.Time + RevealAfter);
        Engine.Log.Info($"clicked {Count}");
    }

    protected internal override void Update()
    {
        if (Reveal is not null && Time.Time >= _revealAt) Reveal.SetActive(true);
    }
}

public static class SampleScene
{
    /// <summary>Root/Panel/{Button, Label, Input}, Root/Popup (inactive).</summary>
    public static SceneObject Build()
    {
        // Creation order matters to queries by number: the panel's label comes before the popup's,
        // making them Label#1 and Label#2 once both are active.
        var root = new SceneObject("Root");
        var panel = Child(root, "Panel");
        var label = Child(panel, "Label").AddComponent<SampleLabel>();
        label.Text = "Clicks: 0";
        Child(panel, "Input").AddComponent<SampleInput>();
        var popup = Child(root, "Popup");
        popup.SetActive(false);
        Child(popup, "Label").AddComponent<SampleLabel>().Text = "Hello";
        // The button is made last because it refers to both the label and the popup.
        var button = Child(panel, "Button").AddComponent<SampleCounter>();
        button.Target = label;
        button.Reveal = popup;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
