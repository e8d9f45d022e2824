namespace Stage.Animation;

/// <summary>A named state of an animator and the clip it plays.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    /// <summary>The clip played while in this state; null shows whatever sprite is there and never ends.</summary>
    public AnimationClip? Clip { get; set; }
}

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>Stays as set.</summary>
    Bool,
    /// <summary>Set once; stays set until a transition that tests it fires (or it is reset).</summary>
    Trigger,
}

/// <summary>A parameter that transitions test.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";

    public AnimatorParameterType Type { get; set; }

    /// <summary>Starting value of a bool parameter.</summary>
    public bool Default { get; set; }
}

/// <summary>A test of one parameter: a bool equals <see cref="Value"/>, or a trigger is set.</summary>
public sealed class AnimatorCondition
{
    public string Parameter { get; set; } = "";

    /// <summary>The value a bool parameter must have; ignored for triggers.</summary>
    public bool Value { get; set; } = true;
}

/// <summary>
/// A move from one state (or any state) to another when all conditions hold. A transition without
/// conditions fires when its state's clip reaches its end (each cycle, for a looping clip).
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Marks a transition that may fire from any state but its target.</summary>
    public const string AnyState = "*";

    /// <summary>The state it leaves; null, empty or <see cref="AnyState"/> for any state.</summary>
    public string? From { get; set; }

    public string To { get; set; } = "";

    public List<AnimatorCondition> Conditions { get; set; } = new();

    internal bool IsFromAny => string.IsNullOrEmpty(From) || From == AnyState;
}
