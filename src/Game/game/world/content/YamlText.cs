using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Tower.Game.Content;

/// <summary>Reading content YAML with the line of every node kept for messages.</summary>
internal static class YamlText
{
    public static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>The file's root node; a syntax fault is reported with its line and gives null.</summary>
    public static YamlNode? Parse(string text, string file, Action<ContentProblem> report)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            if (stream.Documents.Count == 0) return new YamlMappingNode();
            return stream.Documents[0].RootNode;
        }
        catch (YamlException e)
        {
            report(new ContentProblem(file, Math.Max(1, (int)e.Start.Line), $"not valid YAML: {Inner(e)}"));
            return null;
        }
    }

    private static string Inner(Exception e)
    {
        while (e.InnerException is not null) e = e.InnerException;
        // YamlDotNet puts the position in front of its messages; the line is ours already.
        var m = e.Message;
        var close = m.IndexOf("): ", StringComparison.Ordinal);
        return m.StartsWith('(') && close > 0 ? m[(close + 3)..] : m;
    }

    public static string? Key(YamlNode key) => (key as YamlScalarNode)?.Value;
}
