using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Online;
using Tower.Platform;
using Tower.Platform.Story;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The four gift bundles. Each can be taken a limited number of times per run, each taking behind a
/// rewarded video unless the account is free of adverts. The takings are kept in the story list "Gifts",
/// which travels with the run.
/// </summary>
public sealed class UIGift : Component
{
    public const string TemplatePath = UIMain.GiftPath;
    public const string GiftsVariable = UIMain.GiftsVariable;
    public const string AtLimit = "已达上限";

    public Text? titleText;
    /// <summary>The bundle buttons 0 to 3, each with a "Text" label and an "Image" video marker.</summary>
    public readonly List<Selectable> buttons = new();
    public Flowchart? flowchart;
    /// <summary>The bundle of the pending request.</summary>
    public int itemClickIndex = -1;
    /// <summary>How often each bundle may be taken.</summary>
    public int max = 10;

    private readonly PanelHold hold = new(hidesPad: true);

    private static readonly (string Label, string Tip)[] Bundles =
    {
        ("生命 +2000", "生命 +2000"),
        ("黄钥匙 ×3", "黄钥匙 +3"),
        ("蓝钥匙 ×2", "蓝钥匙 +2"),
        ("红钥匙 ×1", "红钥匙 +1"),
    };

    protected override void OnStart()
    {
        hold.Take();
        HudPanels.FocusFirst(this, buttons);
        flowchart = StoryInterfaceManager.Instance?.flowChat;
        RefreshButtonStatus();
        if (titleText is not null)
            titleText.Content = "这是我送给勇者大人的礼物，每个礼物只能领取10次，不在迫不得已的情况不要使用。"
                + (GameManager.DIFFICULT != "easy" ? "\n使用精灵的眷顾，将无法获得【进阶】【挑战】成就" : "");
    }

    protected override void OnDestroyed() => hold.Release();

    private List<string> Gifts() =>
        flowchart.IsAlive() && flowchart.HasVariable(GiftsVariable) ? Utils.StoryStringsGetAll(flowchart, GiftsVariable) : new List<string>();

    public bool checkTimes(int itemIndex)
    {
        var key = itemIndex.ToString(CultureInfo.InvariantCulture);
        return Gifts().Count(g => g == key) < max;
    }

    public void RefreshButtonStatus()
    {
        for (int i = 0; i < 4 && i < buttons.Count; i++)
        {
            var b = buttons[i].Owner;
            if (!checkTimes(i))
            {
                if (b.Find("Text")?.GetComponent<Text>() is { } label && !label.Content.Contains(AtLimit, StringComparison.Ordinal))
                    label.Content += " (" + AtLimit + ")";
                b.Find("Image")?.SetActive(false);
            }
            if (GameManager.ad_free) b.Find("Image")?.SetActive(false);
        }
    }

    public void ItemClick(int index)
    {
        if (!checkTimes(index))
        {
            LimitTip();
            return;
        }
        itemClickIndex = index;
        if (GameManager.ad_free)
        {
            GiftCallback(true);
            return;
        }
        var n = index.ToString(CultureInfo.InvariantCulture);
        RewardedVideo.Request(this, nameof(GiftCallback), "Gift" + n);
        StatSDK.Instance?.Event("ClickGift" + n);
    }

    public void GiftCallback(bool isRewarded)
    {
        Host.Log.Info("GiftCallback , isRewarded: " + (isRewarded ? "True" : "False"));
        int index = itemClickIndex;
        if (index < 0 || index >= Bundles.Length) return;
        // A bundle that reached its limit while the video played gives nothing.
        if (!checkTimes(index))
        {
            LimitTip();
            return;
        }
        if (!flowchart.IsAlive() || !flowchart.HasVariable(GiftsVariable))
        {
            Host.Log.Error("[Gift] the story has no \"Gifts\" list; nothing was given");
            return;
        }
        Utils.StoryStringsAdd(flowchart, GiftsVariable, index.ToString(CultureInfo.InvariantCulture), unique: false);
        EventManager.Instance.TriggerEvent(EventNames.OnGetGift, Gifts().Count);
        Grant(index);
        UIManager.Instance?.ShowTips(Bundles[index].Tip, 3);
        RefreshButtonStatus();
    }

    private static void Grant(int index)
    {
        var bag = BagManager.Instance;
        switch (index)
        {
            case 0:
                PlayerManager.Instance?.AddHP(2000);
                // The hit points alone do not redraw the display's gift label.
                EventManager.Instance.TriggerEvent(EventNames.OnBagChanged);
                break;
            case 1: bag?.Increase(UIMain.YellowKey, 3); break;
            case 2: bag?.Increase(UIMain.BlueKey, 2); break;
            case 3: bag?.Increase(UIMain.RedKey, 1); break;
        }
    }

    private void LimitTip() => UIManager.Instance?.ShowTips("只能领取" + max.ToString(CultureInfo.InvariantCulture) + "次", 3);

    public void Close() => Host.Destroy(Owner);

    // ---------------------------------------------------------------- template

    private static readonly Vector2 ButtonSize = new(640, 110);

    /// <summary>A dimmed screen with the panel "Bg": the fairy's words, the four bundles and a close button.</summary>
    public static readonly Template Template = new("Gift", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = HudPanels.Frame(root, new Vector2(840, 1200), "精灵的眷顾", 0.5f);
        var panel = root.AddComponent<UIGift>();
        panel.titleText = UiBuilder.Label(bg, "Words", new Vector2(740, 230), new Vector2(0, 330), "", 34, Alignment.UpperLeft);
        for (int i = 0; i < Bundles.Length; i++)
        {
            int index = i;
            var b = UiBuilder.Button(bg, "Gift" + i.ToString(CultureInfo.InvariantCulture), ButtonSize, new Vector2(0, 120 - i * 140), Bundles[i].Label);
            UIMain.VideoBadge(b, new Vector2(ButtonSize.X / 2 - 44, ButtonSize.Y / 2 - 10));
            b.OnClick.AddListener(() => panel.ItemClick(index));
            panel.buttons.Add(b);
        }
        panel.buttons.Add(HudPanels.CloseButton(bg, panel.Close));
    }
}
