namespace Tower.Platform.Sdk;

/// <summary>
/// The desktop's stand-in: every check answers, a moment later, with the code it was set to, or with an
/// error when it was set to fail.
/// </summary>
public sealed class DesktopAntiAddictionKit(Host host, int code, bool fails) : IAntiAddictionKit
{
    public const string ErrorMessage = "防沉迷服务暂不可用";
    public const string MinorTitle = "健康游戏提示";
    /// <summary>Long enough that the game's screen shows what the check hides.</summary>
    public const float AnswerDelay = 0.3f;

    private AntiAddictionConfig? config;
    private Action<int, IReadOnlyDictionary<string, string>>? onResult;
    private Action<string>? onError;
    private int ageLimit;

    public AntiAddictionConfig? Config => config;
    public List<(bool UseTapLogin, string User)> Checks { get; } = new();

    public void Init(AntiAddictionConfig config, Action<int, IReadOnlyDictionary<string, string>> onResult, Action<string> onError)
    {
        this.config = config;
        this.onResult = onResult;
        this.onError = onError;
    }

    public void Startup(bool useTapLogin, string userIdentifier)
    {
        Checks.Add((useTapLogin, userIdentifier));
        KitDispatcher.For(host).Post(() =>
        {
            if (config is null) return;
            if (fails)
            {
                onError?.Invoke(ErrorMessage);
                return;
            }
            ageLimit = code switch { 500 => 18, 1095 => 16, 1030 => 8, _ => 0 };
            var extras = new Dictionary<string, string> { ["title"] = code == 1030 ? MinorTitle : "" };
            onResult?.Invoke(code, extras);
        }, AnswerDelay);
    }

    public int CurrentUserAgeLimit() => ageLimit;
}
