using System.Security.Cryptography;
using System.Text;

namespace Tower.Platform.Sdk;

/// <summary>
/// The desktop's stand-in for the platform sign-in kit. Signing in opens its own nickname screen (or, as
/// set, cancels or fails at once); the same nickname always gives the same platform ids. The signed-in
/// user lasts for the process, as a phone's kit keeps it for the device.
/// </summary>
public sealed class DesktopSignInKit(Host host, KitOutcome outcome) : ISignInKit
{
    public const int FailureCode = 50000;
    public const string FailureMessage = "登录服务暂不可用";

    private SignInKitConfig? config;
    private SignInProfile? user;

    public SignInKitConfig? Config => config;

    public void Init(SignInKitConfig config) => this.config = config;

    public Task<SignInUser?> GetCurrentUserAsync() =>
        Later<SignInUser?>(t => t.SetResult(user is null ? null : new SignInUser(user.OpenId, user.UnionId)));

    public Task<SignInUser> LoginAsync()
    {
        var done = new TaskCompletionSource<SignInUser>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (config is null)
        {
            done.SetException(new InvalidOperationException("the sign-in kit was not started"));
            return done.Task;
        }
        switch (outcome)
        {
            case KitOutcome.Cancel:
                KitDispatcher.For(host).Post(() => done.SetException(new SignInKitException(SignInKitException.Cancelled, "用户取消登录")));
                break;
            case KitOutcome.Fail:
                KitDispatcher.For(host).Post(() => done.SetException(new SignInKitException(FailureCode, FailureMessage)));
                break;
            default:
                KitNicknameDialog.Open(host, "平台账号登录", nickname =>
                {
                    if (nickname is null)
                    {
                        done.SetException(new SignInKitException(SignInKitException.Cancelled, "用户取消登录"));
                        return;
                    }
                    var id = IdOf(nickname);
                    user = new SignInProfile("desk-" + id, "desk-union-" + id, nickname, "");
                    done.SetResult(new SignInUser(user.OpenId, user.UnionId));
                });
                break;
        }
        return done.Task;
    }

    public Task<SignInProfile> GetProfileAsync() => Later<SignInProfile>(t =>
    {
        if (user is null) t.SetException(new SignInKitException(40001, "未登录"));
        else t.SetResult(user);
    });

    /// <summary>A stable id for a nickname: the same name signs in to the same account.</summary>
    public static string IdOf(string nickname) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(nickname)))[..16];

    private Task<T> Later<T>(Action<TaskCompletionSource<T>> answer)
    {
        var t = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        KitDispatcher.For(host).Post(() => answer(t));
        return t.Task;
    }
}
