namespace Stage.Templates;

/// <summary>
/// Lets templates set a non-public field. The template key is <see cref="Name"/>, or else the
/// field name without a leading underscore, matched ignoring case ("_speed" is set by "speed").
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateFieldAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}
