namespace Tower.Online;

/// <summary>What the GET road hands its callback: the body as text or as bytes.</summary>
public static class DownloadHanlderType
{
    public const string kHttpBYTE = "BYTE";
    public const string kHttpTEXT = "TEXT";
}
