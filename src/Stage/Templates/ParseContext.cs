using Stage.Assets;
using YamlDotNet.RepresentationModel;

namespace Stage.Templates;

/// <summary>State of parsing one file: where errors point, what references need checking, how much work is left.</summary>
internal sealed class ParseContext(string file, AssetStore store)
{
    // Aliases can make a small file expand enormously; this bounds the values built from one file.
    private int _budget = 200_000;

    public string File { get; } = file;
    public AssetStore Store { get; } = store;
    public TemplateRegistry Registry => Store.Registry;
    public TemplateLoader Loader => Store.Templates;

    /// <summary>Node references seen so far, checked once the whole file is parsed.</summary>
    public List<ReferenceRecipe> References { get; } = new();

    public void Spend(YamlNode node)
    {
        if (--_budget < 0) throw Error(node, "too many values (aliases expanding too far?)");
    }

    public TemplateException Error(YamlNode node, string reason) => new(File, Line(node), reason);

    public static int Line(YamlNode node) => YamlReader.LineOf(node.Start);

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain, Value: null or "" or "~" or "null" or "Null" or "NULL" };

    /// <summary>The scalar text of <paramref name="node"/>, or an error "expected {what} for {label}".</summary>
    public string Scalar(YamlNode node, string what, string label) =>
        node is YamlScalarNode s && !IsNull(node) ? s.Value ?? "" : throw Error(node, $"expected {what} for {label}");

    public YamlSequenceNode Sequence(YamlNode node, string label) =>
        node as YamlSequenceNode ?? throw Error(node, $"expected a sequence for {label}");

    public YamlMappingNode Mapping(YamlNode node, string label) =>
        node as YamlMappingNode ?? throw Error(node, $"expected a mapping for {label}");

    /// <summary>The entries of a mapping with their keys as text; a non-scalar key is an error.</summary>
    public IEnumerable<(string Key, YamlNode KeyNode, YamlNode Value)> Entries(YamlMappingNode map)
    {
        foreach (var (k, v) in map.Children)
        {
            if (k is not YamlScalarNode { Value: { } key }) throw Error(k, "expected a plain key");
            yield return (key, k, v);
        }
    }

    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode { Value: var name } && name == key) return v;
        return null;
    }
}
