/*
 * Turns each authorisation or user-info request into a numbered answer raised later through the
 * matching event. Both requests run through Ask, which returns the number at once and hands the
 * result to a callback that adds the platform and raises AuthResult or UserInfoResult. Only a
 * completed nickname screen writes the auth table, which GetAuthInfo reads.
 */
namespace Tower.Platform.Sdk;

/// <summary>
/// The desktop's stand-in for the social sign-in kit, a component beside its consent component: the user's
/// details come from its own nickname screen (or, as set, a cancel or a failure). Without the privacy
/// consent it refuses.
/// </summary>
public sealed class DesktopSocialSignIn : Component, ISocialSignInKit
{
    public KitOutcome outcome = KitOutcome.Dialog;

    private readonly Dictionary<int, Dictionary<string, string>> auth = new();
    private int nextRequest = 1;

    public event SocialResultHandler? AuthResult;
    public event SocialResultHandler? UserInfoResult;

    /// <summary>
    /// A missing consent component counts as refusal; the value is read afresh for each request.
    /// </summary>
    private bool Consented => GetComponent<ISocialConsent>()?.PrivacyGranted ?? false;

    public int Authorize(int platform) => Ask(platform, (id, state, details) => AuthResult?.Invoke(id, state, platform, details));

    public int GetUserInfo(int platform) => Ask(platform, (id, state, details) => UserInfoResult?.Invoke(id, state, platform, details));

    public IReadOnlyDictionary<string, string> GetAuthInfo(int platform) =>
        auth.TryGetValue(platform, out var a) ? a : new Dictionary<string, string>();

    /// <summary>
    /// Both kinds of request share one counter: an Authorize that gets 1 followed by a GetUserInfo
    /// gives 2, so a handler can match answers by id alone.
    /// </summary>
    private int Ask(int platform, Action<int, SocialState, IReadOnlyDictionary<string, string>> answer)
    {
        int id = nextRequest++;
        var later = KitDispatcher.For(Host);
        // Checked before the outcome, so without consent even a Cancel setting answers Fail and no
        // screen opens.
        if (!Consented)
        {
            later.Post(() => answer(id, SocialState.Fail, Failure("未同意隐私政策")));
            return id;
        }
        switch (outcome)
        {
            case KitOutcome.Cancel:
                later.Post(() => answer(id, SocialState.Cancel, new Dictionary<string, string>()));
                break;
            case KitOutcome.Fail:
                later.Post(() => answer(id, SocialState.Fail, Failure("授权失败")));
                break;
            default:
                KitNicknameDialog.Open(Host, "QQ 登录", nickname =>
                {
                    // Cancelling leaves any earlier auth entry for the platform in place.
                    if (nickname is null)
                    {
                        answer(id, SocialState.Cancel, new Dictionary<string, string>());
                        return;
                    }
                    var key = DesktopSignInKit.IdOf(nickname);
                    // Stored before the answer, so a handler calling GetAuthInfo already sees it.
                    // The same nickname repeats userID and unionID, but the token is new each
                    // time.
                    auth[platform] = new Dictionary<string, string>
                    {
                        ["userID"] = "qq-" + key,
                        ["unionID"] = "qq-union-" + key,
                        ["token"] = "token-" + Guid.NewGuid().ToString("N"),
                    };
                    answer(id, SocialState.Success, new Dictionary<string, string>
                    {
                        ["nickname"] = nickname,
                        ["province"] = "",
                        ["city"] = "",
                        ["gender_type"] = "",
                        ["year"] = "",
                        ["vip"] = "0",
                        ["level"] = "0",
                    });
                });
                break;
        }
        return id;
    }

    private static Dictionary<string, string> Failure(string msg) => new() { ["msg"] = msg, ["stack"] = "" };
}
