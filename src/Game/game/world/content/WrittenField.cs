using YamlDotNet.RepresentationModel;

namespace Tower.Game.Content;

/// <summary>One designer field as written: its value node and where it was written.</summary>
internal sealed record WrittenField(string Name, YamlNode Value, string File, int Line);
