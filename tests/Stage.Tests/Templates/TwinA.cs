namespace Stage.Tests.Templates.TwinsA;

/// <summary>Shares its short name with another test type, to make the name ambiguous.</summary>
public sealed class Twin : Component;
