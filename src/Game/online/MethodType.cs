namespace Tower.Online;

/// <summary>Which road <see cref="HttpHelper.Request"/> takes.</summary>
public enum MethodType
{
    GET = 0,
    POST = 1,
}
