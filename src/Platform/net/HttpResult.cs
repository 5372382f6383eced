using System.Text;

namespace Tower.Platform.Net;

/// <summary>How a request ended.</summary>
public enum HttpState
{
    /// <summary>A response came back; its status may still be outside 200 to 299.</summary>
    Completed,
    /// <summary>The transport failed: no such host, refused, reset, a bad address.</summary>
    Error,
    /// <summary>Cancelled by the caller, or the client was shut down.</summary>
    Aborted,
    /// <summary>No connection was made within the connect time-out.</summary>
    ConnectionTimedOut,
    /// <summary>Connected, but the whole request did not finish within the overall time-out.</summary>
    TimedOut,
    /// <summary>The body was larger than the caller's limit; it was not read to the end.</summary>
    TooLarge,
}

/// <summary>The end of one request, delivered on the main thread.</summary>
public sealed class HttpResult
{
    private string? text;

    public string Url { get; }
    public HttpState State { get; }
    /// <summary>The HTTP status, or 0 when no response came.</summary>
    public int StatusCode { get; }
    /// <summary>The body as received; empty when there was none.</summary>
    public byte[] Body { get; }
    /// <summary>What went wrong, for the log; empty when the request completed.</summary>
    public string ErrorMessage { get; }

    internal HttpResult(string url, HttpState state, int statusCode, byte[]? body, string? error)
    {
        Url = url;
        State = state;
        StatusCode = statusCode;
        Body = body ?? Array.Empty<byte>();
        ErrorMessage = error ?? "";
    }

    /// <summary>Completed with a status from 200 to 299.</summary>
    public bool IsSuccess => State == HttpState.Completed && StatusCode is >= 200 and <= 299;

    /// <summary>The body decoded as UTF-8.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(Body);

    public JsonData Json() => JsonData.Parse(Body);

    public override string ToString() => State == HttpState.Completed ? $"{StatusCode} {Url}" : $"{State} {Url}: {ErrorMessage}";
}
