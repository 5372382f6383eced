using System.Text.Json.Nodes;

namespace Tower.AccountServer;

/// <summary>What the stand-in was told to do to the replies of one path.</summary>
internal sealed class PathFault
{
    /// <summary>Refuse with this "code" and "msg" (after the signature check).</summary>
    public int? Code;
    public string Msg = "";
    /// <summary>Answer with this HTTP status and an empty body instead.</summary>
    public int? Status;
    /// <summary>Sent as "Location" with that status: where a redirect points.</summary>
    public string? Location;
    public TimeSpan Delay;
    public BrokenReply? Broken;
    /// <summary>Park replies until the test releases them.</summary>
    public bool Hold;
    /// <summary>Park replies until this many wait, then release them last first.</summary>
    public int ReverseBatch;
    /// <summary>Fields laid over the normal reply.</summary>
    public JsonObject? Extra;

    public PathFault Copy() => (PathFault)MemberwiseClone();
}
