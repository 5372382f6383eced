using System.Numerics;
using System.Text.Json;
using Tower.Framework;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Net;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The title menu of "StartScene". Before its first frame it reads the sign-in record, offers to continue the
/// run in progress, plays the title music, asks for the configuration and shows the version; the configuration's
/// reply brings the server's notice, the minors' gate and the recommended game's icon.
/// </summary>
public sealed partial class UIStartMenu : Component
{
    public const string ContinueLabel = "重新开始游戏";
    public const string NotOpenTips = "暂未开放";
    public const string VerifiedPrefix = "当前";
    public const string VerifiedSuffix = "已经通过实名认证";
    public const string SavePanel = "Prefabs/UI/Save";
    public const string SettingsPanel = "Prefabs/UI/Settings";
    public const string AchievementPanel = "Prefabs/UI/Achievement";
    public const string StorePanel = "Prefabs/UI/Store";
    public const string AccountPanel = "Prefabs/UI/SDKLogin";
    public const string IconObject = "RecGamesIcon";

    public Button? ResumeButton;
    public Button? PlayButton;
    public Button? LoadButton;
    public Button? SettingsButton;
    public Button? AchievementButton;
    public Button? HelpButton;
    public Button? QuitButton;
    public Button? RankButton;
    public Button? RecGamesButton;
    public Button? LoginButton;
    public AudioClip? BGM;
    public List<Selectable> buttons = new();

    /// <summary>The configuration handed to the notice's OK; none until it arrived.</summary>
    public JsonData? configs;
    /// <summary>The recommended game shown as the icon, and the icon's picture.</summary>
    public JsonData? recGame;
    public Image? recIcon;

    private bool configHandled;
    /// <summary>A panel over the menu that leaves it shown; the menu takes the keyboard back when it is gone.</summary>
    private Component? panelOver;
    private readonly HashSet<string> missingLogged = new();

    private UIManager? Ui => UIManager.Instance;
    private Transform? UiRoot => Ui?.Transform ?? Transform.Parent;

    protected override void OnCreate() => RankButton?.Owner.SetActive(false);

    protected override void OnStart()
    {
        LoadLoginInfo();
        LogDevice();
        OfferContinue();
        RecGamesButton?.Owner.SetActive(false);
        BuildButtonList();
        PlayTitleMusic();
        RequestConfig();
        AdSDKManager.Instance.Init();
        ShowVersion();
        SDKAdapter.Instance.Init();
    }

    // ---------------------------------------------------------------- start-up, in order

    private static void LoadLoginInfo() => SaveManager.Instance?.LoadLoginInfo();

    private void LogDevice()
    {
        Host.Log.Info("channel: " + GameDefine.channel);
        Host.Log.Info("deviceModel: " + Host.Device.DeviceModel);
        // The account id is kept out of the log, as the session id is.
        Host.Log.Info("openid: " + (GlobalData.Instance.openid.Length > 0 ? ServerReply.Masked : ""));
    }

    private void OfferContinue()
    {
        if (SaveManager.Instance?.LoadSaveFileInfo(null) is not null)
        {
            if (PlayButton?.Owner.Find("Text")?.GetComponent<Text>() is { } label) label.Content = ContinueLabel;
            if (ResumeButton is not null) buttons.Add(ResumeButton);
        }
        else ResumeButton?.Owner.SetActive(false);
    }

    private void BuildButtonList()
    {
        void Add(Button? b, bool onlyWhenShown = false)
        {
            if (b is not null && (!onlyWhenShown || b.Owner.ActiveInHierarchy)) buttons.Add(b);
        }
        Add(PlayButton);
        Add(LoadButton);
        Add(RankButton, true);
        Add(AchievementButton);
        Add(SettingsButton);
        Add(HelpButton);
        Add(RecGamesButton, true);
        Add(QuitButton, true);
        for (int i = 0; i < buttons.Count; i++)
            buttons[i].Navigation = Navigation.Explicit(i > 0 ? buttons[i - 1] : null, i < buttons.Count - 1 ? buttons[i + 1] : null);
        if (buttons.Count > 0) Select(buttons[0]);
    }

    private void PlayTitleMusic()
    {
        if (BGM is not null) SoundManager.Instance?.PlayBgMusic(BGM, 1f, true, false);
    }

    private void RequestConfig() => InitConfigs.Instance.DoInit(ConfigInitCallback);

    private void ShowVersion()
    {
        var version = Host.Device.Version;
        Host.Log.Info("Version: " + version);
        if (Host.Find("version")?.GetComponent<Text>() is { } t) t.Content = "v" + version;
    }

    // ---------------------------------------------------------------- the configuration's reply

    /// <summary>The server's notice, the minors' gate and the recommended game, once per title start.</summary>
    public void ConfigInitCallback(JsonData _configs)
    {
        if (configHandled) return;
        configHandled = true;
        configs = _configs;
        var notices = ConfigNotices.From(_configs);
        if (_configs.Has("updateTips"))
        {
            if (notices.UpdateTips.Length > 0) ShowUpdateNotice(notices);
        }
        else if (_configs.Has("tips") && notices.Tips.Length > 0) ShowTipsNotice(notices);
        AntiAddiction();
        if (_configs.Has("rec")) ShowRecGamesIcon(_configs["rec"]);
    }

    /// <summary>An update the server asks for: OK opens its page each time, and the notice stays.</summary>
    private void ShowUpdateNotice(ConfigNotices n)
    {
        Action? ok = n.UpdateUrl.Length > 0 ? () => ConfigNotices.OpenLink(Host, n.UpdateUrl) : null;
        var box = Ui?.Alert(n.UpdateTips, ok, false);
        AsPlainText(box);
        Select(null);
    }

    private void ShowTipsNotice(ConfigNotices n)
    {
        var box = Ui?.Confirm(n.Tips, () =>
        {
            if (n.TipsUrl.Length > 0) ConfigNotices.OpenLink(Host, n.TipsUrl);
            SelectFirst();
        });
        AsPlainText(box);
        if (box is not null) box.cancelCallback = SelectFirst;
        // Return goes to the notice, not to the menu behind it.
        Select(null);
    }

    /// <summary>Server text is shown as it is: markup in it is not read.</summary>
    private static void AsPlainText(UIConfirmBox? box)
    {
        if (box?.contentText is { } t) t.RichText = false;
    }

    /// <summary>The minors' gate, run by the online side with the three callbacks below.</summary>
    public void AntiAddiction()
    {
        Host.Log.Info("[StartMenu] AntiAddiction");
        var gate = SelfSDK.Instance;
        if (gate.InitAntiAddiction(OnAntiAddictionOpen, OnAntiAddictionClose, () => OnAntiAddictionSuccess(SDKAdapter.Instance.hasLogin)))
            gate.ShowAntiAddiction(AntiAddictionKey());
    }

    /// <summary>The gate's key for this device and application.</summary>
    public string AntiAddictionKey() => Utils.MD5Encrypt(Host.Device.DeviceId + Host.Device.ApplicationId);

    public void OnAntiAddictionOpen() => Owner.SetActive(false);

    public void OnAntiAddictionClose() => Owner.SetActive(true);

    /// <summary>Shows "antiAddition": the account (when signed in on the platform) or the device is verified.</summary>
    public void OnAntiAddictionSuccess(bool platformSignedIn)
    {
        if (Owner.Find("antiAddition") is not { } label) return;
        if (label.GetComponent<Text>() is { } t) t.Content = VerifiedPrefix + (platformSignedIn ? "账号" : "设备") + VerifiedSuffix;
        label.SetActive(true);
    }

    /// <summary>The first recommended game as an icon with its name; its picture comes later, or never.</summary>
    public void ShowRecGamesIcon(JsonData rec)
    {
        if (rec.Kind != JsonValueKind.Array || rec.Count == 0 || UiRoot is not { } root) return;
        var game = rec[0];
        if (game.Kind != JsonValueKind.Object)
        {
            Host.Log.Warning("[StartMenu] the recommended game is not an object; no icon");
            return;
        }
        recGame = game;
        var o = Host.Instantiate(RecGamesIconPath, Vector3.Zero, root);
        if (o is null) return;
        o.Name = IconObject;
        // Beside the menu, under any panel the player opened before the reply came.
        o.Transform.SiblingIndex = Transform.SiblingIndex + 1;
        if (o.Find("GameBtn/title")?.GetComponent<Text>() is { } title) Utils.FitOneLine(title, ServerText.Name(game.GetString("name")));
        recIcon = o.Find("GameBtn/icon")?.GetComponent<Image>();
        recIcon?.Owner.SetActive(false);
        var url = game.GetString("url");
        o.Find("GameBtn")?.GetComponent<Button>()?.OnClick.AddListener(() => ConfigNotices.OpenLink(Host, url));
        HttpHelper.GetTexture(this, game.GetString("icon"), OnIconPicture, "png");
    }

    private void OnIconPicture(Texture? texture)
    {
        if (texture is null || !recIcon.IsAlive()) return;
        recIcon.Sprite = new Sprite("RecGamesIcon", texture, 0, 0, texture.Width, texture.Height, Vector2.Zero);
        recIcon.Owner.SetActive(true);
    }

    // ---------------------------------------------------------------- buttons

    public void OnResumeClick()
    {
        EventManager.Instance.CleanUp();
        Host.LoadScene(GameScene.Name);
    }

    protected override void OnFrame()
    {
        if (panelOver is null || panelOver.IsAlive()) return;
        panelOver = null;
        SelectFirst();
    }

    public void OnPlayClick()
    {
        Owner.SetActive(false);
        UiRoot?.Find(UISelectDifficult.ObjectName)?.Owner.SetActive(true);
    }

    public void OnLoadClick() => OpenSavePanel();

    public void OnSettingsClick() => OpenSettingsPanel();

    public void OnRecClick()
    {
        var panel = UIRecGames.Open(Host, UiRoot);
        if (panel is null) return;
        panel.closeCallback = ShowMenu;
        Owner.SetActive(false);
    }

    public void OnStoreClick() => OpenStorePanel();

    public void OnAchievementClick() => OpenAchievementPanel();

    public void OnHelpClick() => UIHelp.Open(Host, Ui);

    public void OnLoginClick() => OpenAccountPanel();

    public void OnPrivateClick() => Host.Device.OpenUrl(GameSettings.Current.PrivacyPage);

    public void OnQuitClick()
    {
        Host.Log.Info("Application Quit");
        Host.Quit();
    }

    public void OnRankClick() { }

    /// <summary>Shows the menu again with its first button selected (the close callback of the panels that hide it).</summary>
    public void ShowMenu()
    {
        Owner.SetActive(true);
        SelectFirst();
    }

    // One method per panel of another screen, so that each is wired in one place.

    private void OpenSavePanel()
    {
        if (PanelReady(SavePanel) && UISave.Open(UISaveType.Load, ShowMenu) is not null) Owner.SetActive(false);
    }

    private void OpenSettingsPanel()
    {
        if (PanelReady(SettingsPanel) && UISetting.Open(ShowMenu) is not null) Owner.SetActive(false);
    }

    private void OpenStorePanel()
    {
        if (OpenPanel(StorePanel)?.GetComponent<UIStore>() is not { } store) return;
        store.stage = UIStore.StageTitle;
        // The menu stays under the store, but the keyboard is the store's.
        panelOver = store;
        Select(null);
    }

    private void OpenAchievementPanel()
    {
        if (!PanelReady(AchievementPanel)) return;
        AchievementManager.Instance.Init();
        // The menu stays under the list; it takes the keyboard back when the list is gone.
        panelOver = UIAchievement.Open();
    }

    private void OpenAccountPanel()
    {
        if (OpenPanel(AccountPanel)?.GetComponent<UISDKLogin>() is not { } panel) return;
        panel.closeCallback = ShowMenu;
        Owner.SetActive(false);
    }

    /// <summary>Makes the panel under the UI root; none, with a short tip, while the game has no such panel.</summary>
    private SceneObject? OpenPanel(string path) =>
        PanelReady(path) ? Host.Instantiate(path, Vector3.Zero, UiRoot) : null;

    private bool PanelReady(string path)
    {
        if (Host.Resources.HasTemplate(path)) return true;
        Ui?.ShowTips(NotOpenTips, 3);
        if (missingLogged.Add(path)) Host.Log.Info($"[StartMenu] {path} is not in the game yet");
        return false;
    }

    private void SelectFirst()
    {
        if (this.IsAlive() && buttons.Count > 0) Select(buttons.FirstOrDefault(b => b.IsAlive() && b.Owner.ActiveInHierarchy));
    }

    private void Select(Selectable? b) => UiSystem.For(Host).EventSystem?.SetSelected(b.IsAlive() ? b.Owner : null);
}
