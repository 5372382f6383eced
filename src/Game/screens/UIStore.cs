using System.Globalization;
using Tower.Framework;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Net;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The gem store: the server's catalogue in two tabs, items bought with gems or paid by a rewarded video,
/// gift codes, and the in-run effect of a purchase. A purchase with an effect is written down before it is asked
/// for, and its effect is applied and the run saved as soon as the server confirms it, whether or not the store
/// is still open (<see cref="StorePurchases"/>); on the title, where no run is loaded, an item with an effect is
/// refused before it is paid.
/// </summary>
public sealed partial class UIStore : Component
{
    /// <summary>
    /// The title menu opens the store through its own constant with the same path, so both have to
    /// change together.
    /// </summary>
    public const string TemplatePath = "Prefabs/UI/Store";
    public const string StageTitle = "out";
    public const string StageGame = "zarnix";
    public const float TipSeconds = 3f;
    public const string UnsupportedText = "当前版本，不支持购买该商品";
    public const string NeedsRunText = "该商品需要在游戏中购买";
    public const string BoughtText = "购买成功";
    public const string CdKeyUsedText = "礼包码使用成功";
    public const string SignInFirstText = "请先在主界面登录账号，魔晶与账号绑定";
    public const string NotSignedInText = "你当前还未登陆账号，请到主界面登陆";
    public const string TabSelected = "UI2/frame/TabMenuFrame_n";
    public const string TabUnselected = "UI2/frame/TabMenuFrame_s";
    public const string RedRowFrame = "UI2/frame/ListFrame02_n_Red";
    public const int MinCdKeyLength = 6;
    /// <summary>A tab with this many rows or more scrolls.</summary>
    public const int RowsToScroll = 4;

    public Button? normal_tap, gem_tap;
    public ScrollView? normal_scroll, gem_scroll;
    public Text? gem_num, uid_text, help_text, iap_text;
    public Button? cdkey_button;
    public readonly List<IAP_STRUCT> iap_list = new();
    public readonly List<GEM_STORE_STRUCT> gem_list = new();
    /// <summary>
    /// Decides through ListedOn which gem items are drawn. It is read while drawing, so whoever
    /// opens the store must set it before the catalogue arrives, as the title menu does right after
    /// creating the panel.
    /// </summary>
    public string stage = "";
    /// <summary>
    /// Carries the item's id across the video, because StoreADCallback is told only whether there
    /// was a reward.
    /// </summary>
    public int cur_store_id;
    /// <summary>
    /// Has to match the cases in ApplyEffect: a type listed only here would pass the check in
    /// StoreBuy and be paid for without being applied.
    /// </summary>
    public readonly List<string> support_effect_type = new() { "GOLD", "HP", "ATK", "DEF", "KEY1", "KEY2", "KEY3" };

    private readonly MoveLock moveLock = new();
    private string iapUrl = "";
    /// <summary>
    /// Set once by Close and not reset; it stops gem purchases and a second Close while the panel
    /// shrinks.
    /// </summary>
    private bool closing;

    public bool HoldsLock => moveLock.Held;
    public bool IsClosing => closing;

    public void SetStage(string _stage) => stage = _stage;

    protected override void OnCreate()
    {
        iap_list.Clear();
        gem_list.Clear();
        normal_scroll?.Owner.SetActive(false);
        gem_scroll?.Owner.SetActive(false);
    }

    protected override void OnStart()
    {
        UIManager.Instance?.ShowController(false);
        moveLock.Take();
        ShowGems();
        var uid = GlobalData.Instance.uid;
        // An id of zero or less counts as not signed in, the same test OnCdKeyClick uses.
        Set(uid_text, uid <= 0 ? NotSignedInText : string.Format(CultureInfo.InvariantCulture, "当前的登录账号ID [{0}]。各星阙的魔晶是共用的", uid));
        Set(help_text, "");
        // The note and the gift-code button stay hidden unless the reply carries "iap_url" or
        // "cdkey".
        iap_text?.Owner.SetActive(false);
        cdkey_button?.Owner.SetActive(false);
        SelfSDK.Instance.StoreGetList(StoreGetListCallback);
    }

    /// <summary>
    /// Undoes the two steps of OnStart, whichever way the panel is destroyed; without it the hero's
    /// controller would stay hidden and the lock held.
    /// </summary>
    protected override void OnDestroyed()
    {
        UIManager.Instance?.ShowController(true);
        moveLock.Release();
    }

    // ---------------------------------------------------------------- the catalogue

    public void StoreGetListCallback(JsonData? list, string help_string)
    {
        // A reply that comes after the store closed has nothing to fill.
        if (!this.IsAlive()) return;
        Set(help_text, help_string);
        ShowGems();
        if (list is { } l)
        {
            foreach (var e in l["iap"].Items) iap_list.Add(IAP_STRUCT.From(e));
            foreach (var e in l["gem"].Items) gem_list.Add(GEM_STORE_STRUCT.From(e));
            if (l["iap_url"] is { Exists: true } note && iap_text is not null)
            {
                iap_text.Content = ServerText.Notice(note.GetString("text"));
                iapUrl = note.GetString("url");
                iap_text.Owner.SetActive(true);
            }
            if (l["cdkey"] is { Exists: true } cdkey && cdkey_button is not null)
            {
                cdkey_button.Owner.SetActive(true);
                if (cdkey_button.Owner.Find("Desc")?.GetComponent<Text>() is { } desc) desc.Content = ServerText.Notice(cdkey.GetString("text"));
            }
        }
        SelectTab("normal");
    }

    /// <summary>The note above the packs: its link opens only as a web address.</summary>
    public void OnIapTextClick()
    {
        if (iapUrl.Length > 0) ConfigNotices.OpenLink(Host, iapUrl);
    }

    // ---------------------------------------------------------------- buying with gems

    public void StoreBuy(GEM_STORE_STRUCT item)
    {
        if (closing) return;
        if (item.price < 0)
        {
            StoreAD(item.store_id, item.limit);
            return;
        }
        var effect = item.effectType;
        if (effect is null || (effect.Length > 0 && !support_effect_type.Contains(effect)))
        {
            Tip(UnsupportedText);
            return;
        }
        if (effect.Length > 0 && !RunLoaded)
        {
            Tip(NeedsRunText);
            return;
        }
        // Written down first: a kill during the request leaves it for a later start to settle.
        var intent = effect.Length > 0 ? StorePurchases.Begin(item) : null;
        if (effect.Length > 0 && intent is null)
        {
            Tip(SaveManager.SaveFailedText);
            return;
        }
        SelfSDK.Instance.StoreBuy(item.store_id, () =>
        {
            // The gems are spent: the effect and the run's save come before anything on screen.
            var effectTip = intent is null ? null : StorePurchases.Paid(intent);
            if (this.IsAlive()) ShowGems();
            Tip(BoughtText);
            EventManager.Instance.TriggerEvent(EventNames.OnRefreshPrivilege);
            if (effectTip is not null) Tip(effectTip);
        }, intent is null ? null : () => StorePurchases.Refused(intent));
    }

    /// <summary>
    /// Asks for both managers whatever the effect, though ApplyEffect then uses just one: the hero
    /// for gold and stats, the bag for keys.
    /// </summary>
    private static bool RunLoaded => PlayerManager.Instance is not null && BagManager.Instance is not null;

    /// <summary>Applies a purchase's effect to the hero or the bag and shows it.</summary>
    public void StoreEffect(string effectType, int effectNum)
    {
        if (StorePurchases.ApplyEffect(effectType, effectNum) is { } tip) Tip(tip);
    }

    // ---------------------------------------------------------------- paying by video

    public void StoreAD(int store_id, int limit)
    {
        // Zero or less means no limit to check, so the video starts at once; a positive limit asks
        // the server first.
        if (limit <= 0)
        {
            StoreADShow(store_id);
            return;
        }
        SelfSDK.Instance.StoreCheck(store_id, (canShow, msg) =>
        {
            // The answer may come late, and a video must not start over a store that is closing or
            // gone.
            if (!this.IsAlive() || closing) return;
            if (canShow) StoreADShow(store_id);
            else Tip(msg);
        });
    }

    public void StoreADShow(int store_id)
    {
        // Must be set before either branch, since the ad-free one calls StoreADCallback
        // immediately and that reads it.
        cur_store_id = store_id;
        if (GameManager.ad_free) StoreADCallback(true);
        else AdSDKManager.Instance.Show(AdSDKManager.AD_VIDEO, this, nameof(StoreADCallback), "StoreAD_" + store_id.ToString(CultureInfo.InvariantCulture));
        StatSDK.Instance?.Event("StoreAD");
    }

    public void StoreADCallback(bool isRewarded)
    {
        Host.Log.Info("StoreADCallback , isRewarded: " + (isRewarded ? "True" : "False"));
        SelfSDK.Instance.StoreADShow(cur_store_id, () =>
        {
            if (this.IsAlive()) ShowGems();
            Tip(BoughtText);
        });
    }

    /// <summary>The real-money path is not offered by the store: a pack with a price does nothing.</summary>
    public void StoreOrder(IAP_STRUCT item) => Host.Log.Info("[Store] real-money packs are not sold here: " + item.store_id);

    // ---------------------------------------------------------------- gift codes

    public void OnCdKeyClick()
    {
        if (GlobalData.Instance.uid <= 0)
        {
            Tip(SignInFirstText);
            return;
        }
        UIManager.Instance?.InputBox("", OnCdKeyInputBoxCallback);
    }

    public void OnCdKeyInputBoxCallback(string cdkey)
    {
        // A short entry is dropped without a tip or a request: five characters are ignored, six
        // are sent.
        if (cdkey.Length < MinCdKeyLength) return;
        SelfSDK.Instance.UseCdKey(cdkey, () =>
        {
            if (this.IsAlive()) ShowGems();
            Tip(CdKeyUsedText);
            EventManager.Instance.TriggerEvent(EventNames.OnRefreshPrivilege);
        });
    }

    // ---------------------------------------------------------------- closing

    public void Close()
    {
        if (closing) return;
        closing = true;
        DialogMotion.Shrink(Owner.Find("Bg"), null);
        // The panel outlives this call by DestroyDelay so that the shrink can be seen. The method
        // is scheduled by name, and nameof keeps the two in step when it is renamed.
        CallLater(nameof(DestroyStore), DialogMotion.DestroyDelay);
    }

    public void DestroyStore() => Host.Destroy(Owner);

    // ---------------------------------------------------------------- helpers

    private void ShowGems() => Set(gem_num, GlobalData.Instance.GEM.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Static and independent of the panel, so a purchase confirmed after closing can still be
    /// announced.
    /// </summary>
    private static void Tip(string text) => UIManager.Instance?.ShowTips(text, TipSeconds, false);

    /// <summary>
    /// A widget that is missing is skipped, so callers need no null checks of their own.
    /// </summary>
    private static void Set(Text? t, string content)
    {
        if (t is not null) t.Content = content;
    }
}
