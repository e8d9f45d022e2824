/*
 * Supplies the components and value types that the template tests name in their YAML. Counter
 * offers one member for each kind of value, Probe and RowView hold references to other nodes, and
 * Label and Probe count their wake calls so that tests can check order and number. PanelTransform
 * and Tag back the panel and tag node keys. Renaming a member here breaks the YAML that sets it.
 */
using System.Numerics;
using Stage.Assets;
using Stage.Audio;
using Stage.Templates;

namespace Stage.Tests.Templates;

public enum Pace { Slow, Fast }

[Flags]
public enum Layers { None = 0, Back = 1, Front = 2, Overlay = 4 }

public sealed class Curve
{
    public List<Vector2> Keys { get; set; } = new();
    public string? Name;
}

public struct Range
{
    public float Min;
    public float Max;
}

/// <summary>Has a member of every kind templates can set.</summary>
public sealed class Counter : Behaviour
{
    public float speed;
    public int count;
    public long big;
    public double ratio;
    public byte small;
    public bool on;
    public string? label;
    public char key;
    public Pace mode;
    public Layers layers;
    /// <summary>
    /// Starts at 7 so that a null from the file can be told apart from a field that was never set.
    /// </summary>
    public int? maybe = 7;
    public Vector2 offset;
    public Vector3 pos3;
    public Vector4 v4;
    public Color tint;
    public Color tint2;
    public int[]? values;
    public List<string> names = new();
    public IReadOnlyList<Pace>? paces;
    public Curve? curve;
    public Range range;
    public Sprite? icon;
    public Sprite[]? icons;
    public AudioClip? clip;
    public Texture? texture;
    public TextAsset? text;
    public BytesAsset? data;
    public Template? prefab;
    public Asset? anyAsset;
    /// <summary>
    /// Delegates cannot be set from a template; naming this key is a load error.
    /// </summary>
    public Action? callback;

    [TemplateField] private int _secret = 0;

    public int Secret => _secret;

    public float Gain { get; set; }
}

/// <summary>Holds references to nodes and components.</summary>
public sealed class Probe : Behaviour
{
    public SceneObject? target;
    public Transform? targetTransform;
    public Label? label;
    public Label[]? labels;
    public PanelTransform? panel;

    public bool SawTargetInAwake;
    public int Awakes;

    protected internal override void Awake()
    {
        Awakes++;
        // True only if both fields were bound, so a template that sets target alone leaves it
        // false.
        SawTargetInAwake = target is not null && label is not null;
    }

    protected internal override void OnDestroy() => Engine.Log.Info($"destroyed {Name}");
}

public sealed class Label : Behaviour
{
    public string text = "";
    public int Awakes;
    public int Enables;

    protected internal override void Awake() => Awakes++;

    protected internal override void OnEnable() => Enables++;
}

public sealed class RowView : Behaviour
{
    public Label? label;
    public Sprite? icon;
}

/// <summary>A transform type set through a node shorthand key.</summary>
public sealed class PanelTransform : Transform
{
    public Vector2 size;
}

/// <summary>A plain component set through a node shorthand key.</summary>
public sealed class Tag : Component
{
    public string value = "";
}

public sealed class Throwing : Component
{
    public int Value
    {
        get => 0;
        // Loading a template does not call setters, so this fails during Instantiate, after
        // objects have been created.
        set => throw new InvalidOperationException("no values here");
    }
}
