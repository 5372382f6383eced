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
        var scanner = new Scanner(new StringReader(text), skipComments: true);
        var parser = new Parser(scanner);
        try
        {
            var stream = new YamlStream();
            stream.Load(parser);
            if (stream.Documents.Count == 0) return new YamlMappingNode();
            return stream.Documents[0].RootNode;
        }
        catch (YamlException e)
        {
            report(new ContentProblem(file, Math.Max(1, (int)e.Start.Line), $"not valid YAML: {Inner(e)}"));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or FormatException or OverflowException)
        {
            // Some broken text trips the scanner itself rather than raising a YAML error: the construct it was
            // reading, or else the line it stopped on, says where.
            var line = parser.Current?.Start.Line ?? scanner.CurrentPosition.Line;
            report(new ContentProblem(file, Math.Max(1, (int)line), "not valid YAML: the text cannot be read here"));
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
