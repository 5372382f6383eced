using System.Numerics;
using Tower.Framework;
using Tower.Online;
using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// The feature buttons: teleporter and damage display behind a rewarded video, quick shop, gifts, store,
/// menu, help, quick save and load, the explanations of the profession and the thresholds, and the
/// hidden cheat mode.
/// </summary>
public sealed partial class UIMain
{
    public const string FastSaveSlot = "fastsave";
    public const string NotReadyTips = "该功能暂未开放";
    public const string GiftPath = "Prefabs/UI/Gift";
    public const string MenuPath = "Prefabs/UI/Menu";
    public const string HelpPath = "Prefabs/UI/Help";
    public const string StorePath = "Prefabs/UI/Store";
    /// <summary>Taps on the cheat trigger that make the tenth one ask.</summary>
    public const int DebugTaps = 10;

    /// <summary>Taps on the cheat trigger since the last confirm box.</summary>
    public int debugTimes;

    // Panels this build does not have yet are logged once each.
    private readonly HashSet<string> missingPanels = new();

    private static int CurrentFloor => MapManager.Instance?.curFloorNum ?? 0;

    /// <summary>The teleporter refuses the floors above 100 and those it lists as refused.</summary>
    public static bool TeleporterRefused(int floor) => floor > 100 || UIFly.Refused(floor);

    public static bool QuickShopRefused(int floor) => floor is -25 or 20 or 10 or 105 or 108;

    // ---------------------------------------------------------------- teleporter

    public void Fly()
    {
        if (TeleporterRefused(CurrentFloor))
        {
            Tips(UIFly.RefusedTips);
            return;
        }
        if (!GameManager.ad_free && Count(Teleporter) <= 0 && MapManager.Instance is not { hasGetFlyTools: true })
        {
            RequestVideo("clickFly", nameof(FlyCallback), "Fly");
            return;
        }
        FlyCallback(true);
    }

    public void FlyCallback(bool isRewarded)
    {
        LogGrant(nameof(FlyCallback), isRewarded);
        if (MapManager.Instance is { } map) map.hasGetFlyTools = true;
        BagManager.Instance?.UseItem(Teleporter, true);
        RefreshButtons();
    }

    // ---------------------------------------------------------------- damage display

    public void ShowMonsterCost()
    {
        if (GameManager.ad_free || GlobalData.Instance.remainMonsterCostAdTimes > 0) ShowMonsterCostCallback(true);
        else RequestVideo("clickMonsterCost", nameof(ShowMonsterCostCallback), "MonsterCost");
    }

    public void ShowMonsterCostCallback(bool isRewarded)
    {
        LogGrant(nameof(ShowMonsterCostCallback), isRewarded);
        var g = GlobalData.Instance;
        // One video pays for three taps, this one included.
        if (g.remainMonsterCostAdTimes <= 0) g.remainMonsterCostAdTimes = 3;
        g.remainMonsterCostAdTimes--;
        if (MapManager.Instance is { } map)
        {
            map.hasShowMonsterCost = true;
            map.ShowMonsterCost();
        }
        RefreshButtons();
    }

    // ---------------------------------------------------------------- quick shop, gifts and the other panels

    public void QuickShop()
    {
        if (Count(Teleporter) <= 0)
        {
            Tips("获得飞行器后开启");
            return;
        }
        if (QuickShopRefused(CurrentFloor))
        {
            Tips("当前楼层不可使用快捷商店");
            return;
        }
        ShowQuickShopCallback(true);
        Stat("clickQuickShopNoAD");
    }

    public void ShowQuickShopCallback(bool isRewarded)
    {
        LogGrant(nameof(ShowQuickShopCallback), isRewarded);
        OpenPanel(UIQuickShop.TemplatePath);
        RefreshButtons();
    }

    public void Gift() => OpenPanel(GiftPath);

    public void Menu() => OpenPanel(MenuPath);

    public void OnClickHelp() => OpenPanel(HelpPath);

    public void Store()
    {
        if (OpenPanel(StorePath)?.GetComponent<UIStore>() is { } store) store.stage = UIStore.StageGame;
    }

    /// <summary>A panel under the UI root; one this build lacks answers with a tip.</summary>
    private SceneObject? OpenPanel(string path)
    {
        if (!Host.Resources.HasTemplate(path))
        {
            if (missingPanels.Add(path)) Host.Log.Warning($"[HUD] {path} is not in this build yet");
            Tips(NotReadyTips);
            return null;
        }
        return Host.Instantiate(path, Vector3.Zero, UIManager.Instance?.Transform);
    }

    // ---------------------------------------------------------------- quick save and load

    public void FastSave()
    {
        var save = SaveManager.Instance;
        if (save is null) return;
        // A write that failed says so; the slot keeps what it had.
        if (save.SaveFile(FastSaveSlot)) Tips("快速存档成功");
        else Tips(save.Problem ?? SaveManager.SaveFailedText);
        Stat("clickFastSave");
    }

    public void FastLoad() => UIManager.Instance?.Confirm("确认要读取快速存档吗？", LoadFastSave);

    private void LoadFastSave()
    {
        var save = SaveManager.Instance;
        if (save is null) return;
        // No quick save reloads the run as last written; an unreadable one is reported and the run goes on.
        if (!save.LoadFile(FastSaveSlot) && save.Exists(FastSaveSlot))
        {
            Tips(save.Problem ?? SaveManager.DamagedSlotText);
            return;
        }
        EventManager.Instance.CleanUp();
        Host.LoadScene(GameScene.Name);
        Stat("clickFastLoad");
    }

    // ---------------------------------------------------------------- explanations

    public void ShowLinjie(string type)
    {
        var p = PlayerManager.Instance;
        if (p is null) return;
        string? text = type switch
        {
            "weapon" => "你的攻击临界是：" + Number(p.ATK_Addition) + "\n当你攻击没有超过怪物防御时，如果差距不超过"
                        + Number(p.ATK_Addition) + "，仍然能造成1点伤害，否则完全无法造成伤害",
            "shield" => "你的防御临界是：" + Number(p.GetDEF_Addition()) + "\n当你的防御超过怪物攻击时，如果差距超过"
                        + Number(p.GetDEF_Addition()) + "，就可以完美防御普通攻击，否则怪物仍然对你造成1点伤害",
            _ => null,
        };
        if (text is not null) UIManager.Instance?.Alert(text, null, true);
    }

    /// <summary>The intro page that explains a profession; none for the others.</summary>
    public static int? ProofIntroPage(ENUM_PROOF_TYPE type) => type switch
    {
        ENUM_PROOF_TYPE.TYRANT => UIIntro.TyrantPage,
        ENUM_PROOF_TYPE.BRAVE => UIIntro.BravePage,
        ENUM_PROOF_TYPE.SAGE => UIIntro.SagePage,
        _ => null,
    };

    public void ShowProofIntro()
    {
        var p = PlayerManager.Instance;
        if (p is null) return;
        if (p.PROOF_TYPE == ENUM_PROOF_TYPE.PREVIEW)
        {
            Tips("章待鉴定，真男人也可以无章通关");
            return;
        }
        // The one page; its button gives back this opening's own lock, however often it is pressed.
        if (ProofIntroPage(p.PROOF_TYPE) is { } page) UIIntro.OpenHeld(Host, UIManager.Instance, page, page);
    }

    // ---------------------------------------------------------------- cheat mode

    public void Debugger()
    {
        debugTimes++;
        if (debugTimes < DebugTaps) return;
        debugTimes = 0;
        UIManager.Instance?.Confirm("要进入作弊模式吗？最终成绩将不会进入名人堂", EnterCheatMode);
    }

    private void EnterCheatMode()
    {
        GameManager.DEBUG = true;
        if (PlayerManager.Instance is { } p)
        {
            p.AddGold(10000);
            p.AddHP(10000);
            p.AddATK(100);
            p.AddDEF(100);
        }
        if (BagManager.Instance is { } bag)
        {
            bag.Increase(YellowKey, 10);
            bag.Increase(BlueKey, 10);
            bag.Increase(RedKey, 10);
            bag.Increase(10017, 1);
        }
        Tips("----- DEBUG -----");
    }

    // ---------------------------------------------------------------- helpers

    private void RequestVideo(string statEvent, string method, string from)
    {
        Host.Log.Info("Show AD !!!");
        Stat(statEvent);
        RewardedVideo.Request(this, method, from);
    }

    private void LogGrant(string method, bool isRewarded) =>
        Host.Log.Info(method + " , isRewarded: " + (isRewarded ? "True" : "False"));

    private static void Stat(string name) => StatSDK.Instance?.Event(name);
}
