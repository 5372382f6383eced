/*
 * Closes a won run: the win method takes a movement lock, opens the victory screen, fills it with
 * a text summary and then raises the win event. The summary combines what the caller passes in,
 * the hero and the gift count, with state it reads itself, the difficulty and the story's shop
 * counters. A missing hero, flowchart or counter appears as zero or as no title.
 */
using System.Text;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

public sealed partial class GameManager
{
    /// <summary>Logged at error level as the tower is won, though nothing went wrong.</summary>
    public const string WinLogLine = "GameWin";

    /// <summary>The tower is won: the victory screen with the run's summary; the hero moves no more.</summary>
    public void GameWin()
    {
        Host.Log.Error(WinLogLine);
        var flow = StoryInterfaceManager.Instance?.flowChat;
        var gifts = flow is not null && flow.HasVariable("Gifts") ? Utils.StoryStringsGetAll(flow, "Gifts") : new List<string>();
        // This lock is not given back here, so the hero stays still behind the screen.
        SetPlayerCanMove(false);
        var screen = UIGameEnd.Open(Host);
        if (screen is not null)
        {
            screen.SetAttr(WinSummary(PlayerManager.Instance, gifts.Count));
            screen.SetVersion($"Version: {Host.Device.Version} ({(DIFFICULT == "easy" ? "简单模式" : "经典模式")})");
        }
        // Raised even when no screen opened; the summary text is already built, so listeners
        // cannot alter it.
        EventManager.Instance.TriggerEvent(EventNames.OnGameWin);
    }

    /// <summary>The run's summary on the victory screen.</summary>
    public static string WinSummary(PlayerManager? p, int giftCount)
    {
        var b = new StringBuilder();
        b.Append("<size=70><color=red>").Append(p is null ? "无章" : ProofTitle(p.PROOF_TYPE, p.PROOF_LEVEL)).Append("</color></size>\n");
        b.Append("等级：").Append(p?.LEVEL ?? 0).Append('\n');
        b.Append("生命：").Append(p?.HP ?? 0).Append('\n');
        b.Append("攻击：").Append(p?.ATK ?? 0).Append('\n');
        b.Append("防御：").Append(p?.DEF ?? 0).Append('\n');
        b.Append("商店购买次数\n主塔3层").Append(ShopTimes(1)).Append("次，");
        b.Append("地下5层").Append(ShopTimes(2)).Append("次\n");
        b.Append("主塔7层").Append(ShopTimes(3)).Append("次，");
        b.Append("地下7层").Append(ShopTimes(4)).Append("次\n");
        b.Append("精灵的眷顾：").Append(giftCount).Append("次\n");
        b.Append("祝你开心每一天\n");
        if (DIFFICULT == "easy") b.Append("您可以继续挑战经典模式");
        return b.ToString();
    }

    /// <summary>
    /// NONE and PREVIEW reach the default, which drops the level; SAGE at level 3 gives "贤者3级".
    /// </summary>
    private static string ProofTitle(ENUM_PROOF_TYPE type, int level) => type switch
    {
        ENUM_PROOF_TYPE.SAGE => "贤者" + level + "级",
        ENUM_PROOF_TYPE.TYRANT => "霸者" + level + "级",
        ENUM_PROOF_TYPE.BRAVE => "勇者" + level + "级",
        _ => "无章",
    };

    // Purchases per shop live in the story counters "Shop" + id + "Times".
    private static int ShopTimes(int shopId)
    {
        var flow = StoryInterfaceManager.Instance?.flowChat;
        var key = "Shop" + shopId + "Times";
        // Shop 3 reads "Shop3Times"; a counter the story lacks means 0 purchases.
        return flow is not null && flow.HasVariable(key) ? flow.GetIntegerVariable(key) : 0;
    }
}
