/*
 * Turns the YAML of one file into a tree of NodeModel objects. Parse tells a scene from a template
 * by the presence of a "roots" key, then Node and Nodes call each other down the tree, with
 * ValueParser building the values that go on components. A nested template is resolved through the
 * context's loader, which parses that file under a context of its own. References met on the way
 * collect in the context and are checked only once the tree is complete, since one may name a node
 * that comes later in the file.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Stage.Templates;

/// <summary>Parses a template file (one root node) or a scene file (a "roots:" sequence) into node models.</summary>
internal static class TemplateParser
{
    public static (List<NodeModel> Roots, bool IsScene) Parse(ParseContext ctx, byte[] bytes)
    {
        var top = YamlReader.Load(ctx.File, bytes);
        var map = top as YamlMappingNode ?? throw ctx.Error(top, "expected a mapping at the top of the file");
        List<NodeModel> roots;
        var isScene = ParseContext.Get(map, "roots") is not null;
        if (isScene)
        {
            // This pass only looks for stray keys, so a file with "name" beside "roots" is
            // rejected rather than having the extra key ignored.
            foreach (var (key, keyNode, _) in ctx.Entries(map))
                if (key != "roots") throw ctx.Error(keyNode, $"unknown key '{key}' in a scene file (it holds only 'roots')");
            roots = Nodes(ParseContext.Get(map, "roots")!, "roots", ctx, null);
        }
        else
        {
            // A root without a name takes the file's: "Props/Crate.yaml" gives "Crate". This
            // default is not null, so it also wins over the name of a template the root nests.
            roots = [Node(map, ctx, System.IO.Path.GetFileNameWithoutExtension(ctx.File))];
        }
        foreach (var r in ctx.References) ModelPaths.Check(r, roots, isScene, ctx.File);
        return (roots, isScene);
    }

    /// <summary>A node; <paramref name="defaultName"/> names it when the file gives no name (null: the nested root's name, or the default).</summary>
    private static NodeModel Node(YamlMappingNode map, ParseContext ctx, string? defaultName)
    {
        ctx.Spend(map);
        var node = new NodeModel(ParseContext.Line(map));
        // Name and nested template first: the other keys' errors and checks depend on them.
        if (ParseContext.Get(map, "template") is { } templateNode)
        {
            var path = ctx.Scalar(templateNode, "a template path", "template").Trim();
            // The prefix is optional here, so "template: Crate.yaml" and "template:
            // template:Crate.yaml" resolve to the same path.
            if (path.StartsWith("template:", StringComparison.Ordinal)) path = path["template:".Length..];
            // With forInstance true, a file that is still being parsed counts as recursion and
            // throws, because its node tree would have to contain itself.
            node.Nested = ctx.Loader.Resolve(path, ctx.File, ParseContext.Line(templateNode), forInstance: true);
            if (node.Nested.IsScene) throw ctx.Error(templateNode, $"'{path}' is a scene file, not a template");
        }
        if (ParseContext.Get(map, "name") is { } nameNode)
        {
            var name = ctx.Scalar(nameNode, "a name", "name");
            if (name.Contains('/')) throw ctx.Error(nameNode, $"node name '{name}' contains '/', which separates path parts");
            node.Name = name;
        }
        else node.Name = defaultName;

        var shorthands = new List<ComponentModel>();
        var label = node.EffectiveName;
        foreach (var (key, keyNode, value) in ctx.Entries(map))
        {
            switch (key)
            {
                case "name" or "template": break;
                case "active": node.Active = ValueParser.Bool(value, $"'{label}' active", ctx); break;
                // Two numbers leave z at 0: [4, 5] becomes (4, 5, 0).
                case "position": node.Position = Vec3(ValueParser.Floats(value, 2, 3, $"'{label}' position", ctx), 0f); break;
                case "rotation": node.Rotation = Rotation(value, label, ctx); break;
                case "scale": node.Scale = Scale(value, label, ctx); break;
                case "components":
                    foreach (var c in ctx.Sequence(value, $"'{label}' components").Children) node.Components.Add(Component(c, ctx));
                    break;
                case "children": node.Children.AddRange(Nodes(value, $"'{label}' children", ctx, null)); break;
                default:
                    var type = ctx.Registry.NodeKey(key) ?? throw ctx.Error(keyNode, $"unknown key '{key}' on node '{label}'");
                    var shorthand = new ComponentModel(type, ParseContext.Line(keyNode));
                    // A key with a null value, such as "rect:" with nothing after it, still adds
                    // the component, only with no values to set.
                    if (!ParseContext.IsNull(value)) shorthand.Values.AddRange(ValueParser.Members(ctx.Mapping(value, key), type, type.Name, ctx));
                    shorthands.Add(shorthand);
                    break;
            }
        }
        // Inserting after the loop puts shorthand components ahead of the listed ones wherever
        // "components" stands in the mapping, and keeps the shorthands in file order among
        // themselves.
        node.Components.InsertRange(0, shorthands);
        return node;
    }

    private static List<NodeModel> Nodes(YamlNode value, string label, ParseContext ctx, string? defaultName)
    {
        var list = new List<NodeModel>();
        foreach (var child in ctx.Sequence(value, label).Children)
            list.Add(Node(ctx.Mapping(child, "a node"), ctx, defaultName));
        return list;
    }

    private static ComponentModel Component(YamlNode node, ParseContext ctx)
    {
        var map = ctx.Mapping(node, "a component");
        var typeNode = ParseContext.Get(map, "type") ?? throw ctx.Error(map, "component without a 'type'");
        var type = ctx.Registry.Resolve(ctx.Scalar(typeNode, "a component type name", "type").Trim(), out var error)
            ?? throw ctx.Error(typeNode, error!);
        var model = new ComponentModel(type, ParseContext.Line(map));
        model.Values.AddRange(ValueParser.Members(map, type, type.Name, ctx, skipKey: "type"));
        return model;
    }

    /// <summary>
    /// A single number turns the node about z only, so 45 becomes (0, 0, 45). A sequence must give
    /// three numbers, so the z passed to Vec3 goes unused.
    /// </summary>
    private static Vector3 Rotation(YamlNode value, string label, ParseContext ctx) =>
        value is YamlScalarNode
            ? new Vector3(0, 0, ValueParser.Float(value, $"'{label}' rotation", ctx))
            : Vec3(ValueParser.Floats(value, 3, 3, $"'{label}' rotation", ctx), 0f);

    /// <summary>
    /// A single number scales the three axes alike: 2 becomes (2, 2, 2). A pair leaves z at 1, so
    /// [2, 3] becomes (2, 3, 1) and does not flatten the node.
    /// </summary>
    private static Vector3 Scale(YamlNode value, string label, ParseContext ctx)
    {
        if (value is not YamlScalarNode) return Vec3(ValueParser.Floats(value, 2, 3, $"'{label}' scale", ctx), 1f);
        var s = ValueParser.Float(value, $"'{label}' scale", ctx);
        return new Vector3(s, s, s);
    }

    private static Vector3 Vec3(float[] v, float z) => new(v[0], v[1], v.Length > 2 ? v[2] : z);
}
