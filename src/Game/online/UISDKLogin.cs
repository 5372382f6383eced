/*
 * Builds a panel that shows the sign-in state held in GlobalData and starts sign-in, sign-out and
 * account deletion. Build lays out the object tree, OnCreate finds its parts again by path and
 * OnStart wires most of the buttons, so object names and lookup paths have to change together. A
 * sign-in click asks a platform SDK for an identity, the reply passes it to SelfSDK.Login, and
 * RefreshLoginStatus is that call's callback. Sign-out and deletion end in the same method, which
 * redraws text and buttons with uid 0 meaning signed out. Replies can come after the panel is
 * gone, which is why several handlers test IsAlive first.
 */
using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Sdk;
using Tower.Platform.Ui;

namespace Tower.Online;

/// <summary>
/// The account panel: the sign-in status, the row of sign-in buttons (of which only QQ shows), and the
/// account management with local sign-out and deletion of the account on the server. A signed-in player
/// opens the account management with the button "账号管理" under the status (the row's own management
/// button stays hidden), or with a tap on the status.
/// </summary>
public sealed class UISDKLogin : Component
{
    public const string TemplatePath = "Prefabs/UI/SDKLogin";
    public const string FailedText = "登录失败";
    public const string NotSignedInText = "你还没有登录，请点击下方按钮登录";
    public const string DeleteConfirmText = "注销账号，会清空账号所有相关（包含魔晶），不可找回，确认要注销账号吗？";
    public const string DeletedText = "注销账号成功";

    public Text? LoginText;
    public Transform? LoginButtons;
    public Button? QQLoginButton, AppleLoginButton, TaptapLoginButton, AccountManageButton;
    public Button? LogoutButton, DeleteAccountButton;
    /// <summary>
    /// A child of "Bg" in the template, but OnCreate moves it beside the panel, so after that it is
    /// reachable through this field and no longer by a path from Owner.
    /// </summary>
    public SceneObject? AccountManageGameObject;
    /// <summary>"账号管理" under the status, shown while the player is signed in.</summary>
    public Button? ManageButton;
    /// <summary>
    /// Rebuilt on each RefreshLoginButton: the buttons of the row that are to be visible.
    /// </summary>
    public readonly List<Button> showButtons = new();
    /// <summary>Run when the panel closes, so its opener can show itself again.</summary>
    public Action? closeCallback;

    /// <summary>
    /// Each lookup tolerates a missing child by leaving its field null, and later uses are
    /// null-checked. The row and the manage button start hidden and the status blank, so nothing
    /// about the account shows before the first refresh.
    /// </summary>
    protected override void OnCreate()
    {
        LoginText = Owner.Find("Bg/LoginText")?.GetComponent<Text>();
        LoginButtons = Owner.Find("Bg/LoginButtons")?.Transform;
        QQLoginButton = Find("QQLoginButton");
        AppleLoginButton = Find("AppleLoginButton");
        TaptapLoginButton = Find("TaptapLoginButton");
        AccountManageButton = Find("AccountManageButton");
        AccountManageGameObject = Owner.Find("Bg/AccountManage");
        ManageButton = Owner.Find("Bg/ManageButton")?.GetComponent<Button>();
        ManageButton?.Owner.SetActive(false);
        LogoutButton = AccountManageGameObject?.Find("GameObject/Items/LogoutButton")?.GetComponent<Button>();
        DeleteAccountButton = AccountManageGameObject?.Find("GameObject/Items/DeleteAccountButton")?.GetComponent<Button>();
        // The move comes after the lookup by "Bg/AccountManage", which would find nothing
        // afterwards. As a sibling, the account management is no longer bound to the panel's own
        // frame. Without a parent it stays under "Bg".
        if (AccountManageGameObject is not null && Transform.Parent is { } parent)
        {
            AccountManageGameObject.Transform.SetParent(parent, false);
            AccountManageGameObject.Transform.LocalPosition = Vector3.Zero;
        }
        if (LoginText is not null) LoginText.Content = "";
        if (LoginButtons is not null)
            foreach (var child in LoginButtons.Children) child.Owner.SetActive(false);
    }

    private Button? Find(string name) => LoginButtons?.Find(name)?.Owner.GetComponent<Button>();

    protected override void OnStart()
    {
        // The method is scheduled by name, so it has to stay a parameterless method of this
        // component. Until it runs, 0.1 later, the status is blank and the row hidden.
        CallLater(nameof(_RefreshLoginStatus), 0.1f);
        QQLoginButton?.OnClick.AddListener(OnQQLoginClick);
        TaptapLoginButton?.OnClick.AddListener(OnTaptapLoginClick);
        AccountManageButton?.OnClick.AddListener(OnAccountManageClick);
        ManageButton?.OnClick.AddListener(OnAccountManageClick);
        LogoutButton?.OnClick.AddListener(OnLogoutClick);
        DeleteAccountButton?.OnClick.AddListener(OnDeleteAccountClick);
    }

    /// <summary>
    /// The alive check covers the case where the object has already gone, for instance along with
    /// the shared parent.
    /// </summary>
    protected override void OnDestroyed()
    {
        // The account management was moved beside the panel; it goes with it.
        if (AccountManageGameObject.IsAlive()) Host.Destroy(AccountManageGameObject);
    }

    // ---------------------------------------------------------------- sign-in

    public void OnQQLoginClick()
    {
        if (SelfSDK.Instance.IsOffline)
        {
            RefreshLoginStatus(SelfSDK.OfflineText);
            return;
        }
        var social = SocialLoginManager.Place(Host);
        social.consentComponent?.SetPrivacyGranted(true);
        // The reply is delivered by method name to this component, so QQLoginCallback must keep
        // taking the dictionary of reply values.
        social.AuthGetUserInfo(SocialPlatforms.QQ, this, nameof(QQLoginCallback));
    }

    public void OnTaptapLoginClick()
    {
        if (SelfSDK.Instance.IsOffline)
        {
            RefreshLoginStatus(SelfSDK.OfflineText);
            return;
        }
        SDKAdapter.Instance.Login(OnTaptapLogin);
    }

    private void OnTaptapLogin(SDKAdapterLogin r)
    {
        // The panel may have been closed while the platform's login was open; the reply is then
        // dropped and no server login follows.
        if (!this.IsAlive()) return;
        if (!r.success)
        {
            // An empty retMsg would bring up the ordinary status instead of an error, because
            // RefreshLoginStatus treats empty content as a request for it.
            RefreshLoginStatus(r.retMsg);
            return;
        }
        SelfSDK.Instance.Login(r.platform, r.openid, r.unionid, r.nickname, r.avatar, "", RefreshLoginStatus);
    }

    public void QQLoginCallback(Dictionary<string, object> data) => PlatformLoginCallback(data, "QQ", "[QQLoginCallback] Code: ");

    public void AppleLoginCallback(Dictionary<string, object> data) => PlatformLoginCallback(data, "Apple", "[AppleLoginCallback] Code: ");

    /// <summary>
    /// Shared end of the dictionary-based sign-ins: the platform name goes to the server login
    /// together with the identity fields, and logTag only marks the log line.
    /// </summary>
    private void PlatformLoginCallback(Dictionary<string, object> data, string platform, string logTag)
    {
        // Only a boxed int counts as a code. A missing entry, or 0 stored as a long or a string,
        // becomes 1 and so takes the failure branch; an int 0 alone means success.
        int code = data.TryGetValue("code", out var c) && c is int i ? i : 1;
        Host.Log.Info(logTag + code.ToString(CultureInfo.InvariantCulture));
        if (code != 0)
        {
            if (LoginText is not null) LoginText.Content = FailedText;
            return;
        }
        SelfSDK.Instance.Login(platform, Text(data, "openID"), Text(data, "unionID"), Text(data, "userName"), Text(data, "userIcon"), "",
            RefreshLoginStatus);
    }

    /// <summary>
    /// A missing key, a null or a value that is not a string all give "", so the login call never
    /// receives null from here.
    /// </summary>
    private static string Text(Dictionary<string, object> d, string key) => d.TryGetValue(key, out var v) ? v as string ?? "" : "";

    // ---------------------------------------------------------------- status

    public void RefreshLoginButton()
    {
        // Starts from an empty list and a fully hidden row, so the result does not depend on what
        // was shown before. A further sign-in button would appear by being added to showButtons.
        // The uid plays no part, so QQ stays visible for a signed-in player too.
        showButtons.Clear();
        if (LoginButtons is not null)
            foreach (var child in LoginButtons.Children) child.Owner.SetActive(false);
        if (QQLoginButton is not null && !showButtons.Contains(QQLoginButton)) showButtons.Add(QQLoginButton);
        foreach (var b in showButtons) b.Owner.SetActive(true);
    }

    /// <summary>Shows <paramref name="content"/>, or the sign-in status when it is empty. A reply after the panel closed shows nothing.</summary>
    public void RefreshLoginStatus(string content)
    {
        if (!this.IsAlive()) return;
        RefreshLoginButton();
        // Runs before the content is looked at, so the manage button follows the uid even when a
        // message takes the place of the status.
        ManageButton?.Owner.SetActive(GlobalData.Instance.uid != 0);
        if (LoginText is null) return;
        if (!string.IsNullOrEmpty(content))
        {
            LoginText.Content = ServerText.Notice(content);
            return;
        }
        var g = GlobalData.Instance;
        if (g.uid != 0)
        {
            // The fixed Apple label needs both conditions: platform "Apple" with loginName ""
            // gives "你已经使用[苹果账号]登录", while any other combination goes through ServerText.Name.
            var name = g.loginName.Length == 0 && g.platform == "Apple" ? "苹果账号" : ServerText.Name(g.loginName);
            LoginText.Content = "你已经使用[" + name + "]登录";
        }
        else LoginText.Content = NotSignedInText;
    }

    public void _RefreshLoginStatus() => RefreshLoginStatus("");

    /// <summary>The status label: for a signed-in player it opens the account management.</summary>
    public void OnLoginTextClick()
    {
        if (GlobalData.Instance.uid != 0) OnAccountManageClick();
    }

    // ---------------------------------------------------------------- account management

    public void OnAccountManageClick() => AccountManageGameObject?.SetActive(true);

    public void CloesAccountManage() => AccountManageGameObject?.SetActive(false);

    public void OnLogoutClick()
    {
        CloesAccountManage();
        // The session is cleared before SaveLoginInfo so that the write records the signed-out
        // state. A missing save manager or a failed write is only logged; the panel still
        // refreshes from the cleared session.
        GlobalData.Instance.ClearSession();
        var save = SaveManager.Instance;
        if (save is null) Host.Log.Warning("[SDKLogin] no save manager here; the sign-out is not written");
        else if (!save.SaveLoginInfo()) Host.Log.Error("[SDKLogin] the sign-out could not be written");
        RefreshLoginStatus("");
    }

    public void OnDeleteAccountClick()
    {
        // The gem balance is read once the first question is accepted, not at the click. With 0
        // gems deletion starts right then; with 120 a second question names the 120 and only its
        // acceptance starts it.
        UIManager.Instance?.Confirm(DeleteConfirmText, () =>
        {
            var gems = GlobalData.Instance.GEM;
            if (gems <= 0) DoDeleteAccount();
            else UIManager.Instance?.Confirm("账号中还有" + gems.ToString(CultureInfo.InvariantCulture) + "魔晶未使用，确认要注销账号吗？", DoDeleteAccount);
        });
    }

    /// <summary>
    /// Asks nothing itself, so callers must have obtained the player's confirmation. The account is
    /// identified by the platform values in GlobalData at the time of the call.
    /// </summary>
    public void DoDeleteAccount()
    {
        var g = GlobalData.Instance;
        SelfSDK.Instance.DeleteAccount(g.platform, g.platform_openid, g.platform_unionid, () =>
        {
            // Comes before the alive check on purpose of order: the player learns of the deletion
            // even if the panel has closed, while the lines after it touch the panel.
            UIManager.Instance?.ShowTips(DeletedText, 3);
            if (!this.IsAlive()) return;
            CloesAccountManage();
            RefreshLoginStatus("");
        });
    }

    public void Close()
    {
        // Clearing the callback after the call keeps a repeated Close from running it again.
        // OnDestroyed does not run it, so an opener that waits for it depends on the panel being
        // closed through here.
        closeCallback?.Invoke();
        closeCallback = null;
        Host.Destroy(Owner);
    }

    // ---------------------------------------------------------------- template

    public static void Register(Host host)
    {
        // A template already registered under this path is kept, so repeated calls change nothing.
        if (!host.Resources.HasTemplate(TemplatePath)) host.Resources.RegisterTemplate(TemplatePath, Template);
    }

    /// <summary>
    /// A dimmed screen with "Bg": the status "LoginText" with "ManageButton" under it, the row "LoginButtons" of
    /// the four sign-in buttons, the close button, and the account management "AccountManage" with
    /// "GameObject/Items/LogoutButton" and "GameObject/Items/DeleteAccountButton".
    /// </summary>
    public static readonly Template Template = new("SDKLogin", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = UiBuilder.VeiledPanel(root, new Vector2(900, 840), 0.6f);
        UiBuilder.Heading(bg, "Title", new Vector2(700, 90), new Vector2(0, 330), "账号", 54);
        var status = UiBuilder.Label(bg, "LoginText", new Vector2(800, 140), new Vector2(0, 190), "", 38);
        // Lets the label receive taps, which the Button added to it at the end of Build relies on.
        status.RaycastTarget = true;
        var manage = UiBuilder.Button(bg, "ManageButton", new Vector2(300, 84), new Vector2(0, 60), "账号管理");
        if (manage.Owner.Find("Text")?.GetComponent<Text>() is { } manageText) manageText.FontSize = 34;
        // The four buttons share the row's centre and would cover one another if shown together;
        // the layout works because RefreshLoginButton shows one. The row spans -150 to -30, clear
        // of the manage button above, which ends at 18.
        var row = UiBuilder.Rect(bg, "LoginButtons", new Vector2(800, 120), new Vector2(0, -90));
        UiBuilder.Button(row, "QQLoginButton", new Vector2(420, 110), Vector2.Zero, "QQ 登录");
        UiBuilder.Button(row, "AppleLoginButton", new Vector2(420, 110), Vector2.Zero, "苹果登录");
        UiBuilder.Button(row, "TaptapLoginButton", new Vector2(420, 110), Vector2.Zero, "平台登录");
        UiBuilder.Button(row, "AccountManageButton", new Vector2(420, 110), Vector2.Zero, "账号管理");
        var close = BackButton.Mark(UiBuilder.Button(bg, "CloseButton", new Vector2(300, 100), new Vector2(0, -300), "返回"));

        var management = UiBuilder.Rect(bg, "AccountManage", new Vector2(1080, 1920), Vector2.Zero);
        management.Stretch();
        UiBuilder.ScreenMask(management.Owner, 0.6f);
        var box = UiBuilder.Rect(management, "GameObject", new Vector2(820, 620), Vector2.Zero);
        UiBuilder.Skin(box, UiBuilder.PanelSprite);
        UiBuilder.Heading(box, "Title", new Vector2(700, 90), new Vector2(0, 220), "账号管理", 50);
        var items = UiBuilder.Rect(box, "Items", new Vector2(700, 300), new Vector2(0, 0));
        UiBuilder.Button(items, "LogoutButton", new Vector2(420, 110), new Vector2(0, 70), "退出登录");
        UiBuilder.Button(items, "DeleteAccountButton", new Vector2(420, 110), new Vector2(0, -70), "注销账号");
        var back = BackButton.Mark(UiBuilder.Button(box, "BackButton", new Vector2(300, 100), new Vector2(0, -230), "返回"));
        // Hidden in the template, so it appears only through OnAccountManageClick.
        management.Owner.SetActive(false);

        // Added once the tree is complete, because OnCreate depends on finding these children. The
        // close, back and status taps are wired here since the component keeps no fields for those
        // buttons.
        var panel = root.AddComponent<UISDKLogin>();
        close.OnClick.AddListener(panel.Close);
        back.OnClick.AddListener(panel.CloesAccountManage);
        status.Owner.AddComponent<Button>().OnClick.AddListener(panel.OnLoginTextClick);
    }
}
