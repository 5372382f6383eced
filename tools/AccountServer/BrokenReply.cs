namespace Tower.AccountServer;

/// <summary>How a broken reply is broken.</summary>
public enum BrokenReply
{
    /// <summary>Status 200 with a body that is not JSON.</summary>
    NotJson,
    /// <summary>Status 200 with no body at all.</summary>
    Empty,
}
