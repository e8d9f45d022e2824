using System.Runtime.CompilerServices;
using Stage.Templates;

namespace Stage.UI;

/// <summary>Makes the UI known to templates: the <c>rect:</c> node key that gives a node a <see cref="RectTransform"/>.</summary>
public static class StageUi
{
    /// <summary>Registers the UI's node keys with <paramref name="registry"/>; repeat calls do nothing more.</summary>
    public static void Register(TemplateRegistry registry) => registry.RegisterNodeKey("rect", typeof(RectTransform));

    // The default registry is what every host's asset store uses, so it knows "rect:" before any
    // template loads without each host having to remember a call. Other registries call Register.
#pragma warning disable CA2255 // the initializer only registers a key; it touches no other state
    [ModuleInitializer]
    internal static void RegisterDefault() => Register(TemplateRegistry.Default);
#pragma warning restore CA2255
}
