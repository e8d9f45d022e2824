using System.Text;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Stage.Templates;

/// <summary>Reads one YAML document into nodes that keep their line numbers, bounding depth and size so hostile files fail cleanly.</summary>
internal static class YamlReader
{
    /// <summary>Deeper nesting than any real template; the node builder recurses, so this guards the stack.</summary>
    private const int MaxDepth = 64;
    private const int MaxEvents = 500_000;

    /// <summary>The root node of the single document in <paramref name="bytes"/>; throws <see cref="TemplateException"/> for empty or malformed input.</summary>
    public static YamlNode Load(string file, byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        var parser = new GuardedParser(new Parser(new StringReader(Encoding.UTF8.GetString(span))), file);
        var stream = new YamlStream();
        try { stream.Load(parser); }
        catch (TemplateException) { throw; }
        catch (YamlException e) { throw new TemplateException(file, LineOf(e.Start), $"YAML syntax error: {e.Message}"); }
        catch (Exception e) { throw new TemplateException(file, parser.LastLine, $"YAML syntax error: {e.Message}"); }
        if (stream.Documents.Count == 0) throw new TemplateException(file, 0, "the file is empty");
        if (stream.Documents.Count > 1)
            throw new TemplateException(file, LineOf(stream.Documents[1].RootNode.Start), "expected a single YAML document");
        return stream.Documents[0].RootNode;
    }

    public static int LineOf(Mark mark) => (int)Math.Min(mark.Line, int.MaxValue);

    private sealed class GuardedParser(IParser inner, string file) : IParser
    {
        private int _depth;
        private int _events;

        public int LastLine { get; private set; }

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext()) return false;
            var e = inner.Current!;
            LastLine = LineOf(e.Start);
            if (++_events > MaxEvents) throw new TemplateException(file, LastLine, $"the file is too large (more than {MaxEvents} YAML events)");
            if (e is MappingStart or SequenceStart && ++_depth > MaxDepth)
                throw new TemplateException(file, LastLine, $"nesting deeper than {MaxDepth} levels");
            if (e is MappingEnd or SequenceEnd) _depth--;
            return true;
        }
    }
}
