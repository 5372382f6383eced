using System.Numerics;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>Pickups from the floor and the use of bag items.</summary>
public sealed partial class BagManager
{
    public const int YellowKey = 10001;
    public const int FirstSword = 10042;
    public const int LastShield = 10051;
    public const int SlimeProof = 10025;
    public const int AnywhereDoor = 10064;
    public const string PrincessName = "Floor-25_Princess";
    /// <summary>The story's flag that the false princess of −25 has been shown for what she is.</summary>
    public const string PrincessUnmaskedVariable = "B25_Unmasked";
    /// <summary>Added to the slime proof's question when the proof asked about is the last one the unmasking could use.</summary>
    public const string LastSlimeProofWarning = "\n<color=red>这是最后一枚神剑之证了。用掉它，往后再遇到看不透的东西，就没有东西可以试了。</color>";
    /// <summary>Frames the anywhere door holds the hero still.</summary>
    public const int AnywhereDoorFrames = 20;
    public const string NoMonsterAheadTips = "勇士前方没有怪物，不能使用神剑之证";
    public const string NothingHappenedTips = "使用后什么也没有发生";

    /// <summary>Monsters the slime proof cannot change.</summary>
    private static readonly int[] SlimeProofImmune = { 20003, 20008, 20037, 20049, 20051, 20052 };

    private static readonly int[] ProfessionMedals = { 10052, 10058, 10059 };

    /// <summary>
    /// An id listed here only shows its text when used. UseItem returns before its switch, so
    /// adding an entry disables a case for the same id.
    /// </summary>
    private static readonly Dictionary<int, string> Descriptions = new()
    {
        [10005] = "魔法之匙，用于打开17层的密室",
        [10015] = "这把锄头似乎是2层的小偷丢失的",
        [10016] = "宝石锄头，地下22层应该有人知道这个东西怎么用",
        [10017] = "不再惧怕熔岩",
        [10022] = "死亡后以2000生命复活",
        [10052] = "镶有黑珍珠的章",
        [10058] = "镶有红宝石的章",
        [10059] = "镶有钻石的章",
        [10065] = "魔法师的防御力被减少勇士防御1/3的数值",
    };

    private static void Tips(string text) => UIManager.Instance?.ShowTips(text, 3);

    /// <summary>A pickup of <paramref name="num"/> units: the bonuses to the hero, the item id into the bag.</summary>
    public void Gain(Item item, int num)
    {
        var hero = PlayerManager.Instance;
        if (hero is not null)
        {
            if (item.HP > 0) hero.AddHP(num * item.HP);
            if (item.ATK > 0) hero.AddATK(num * item.ATK);
            if (item.DEF > 0) hero.AddDEF(num * item.DEF);
            if (item.SPEED > 0)
            {
                hero.SPEED += num * item.SPEED;
                EventManager.Instance.TriggerEvent(EventNames.OnPlayerAttributeChanged);
            }
            if (item.LEVEL > 0) hero.AddLevel(num * item.LEVEL);
            if (item.EXP > 0) hero.AddExp(num * item.EXP);
            if (item.GOLD > 0) hero.AddGold(num * item.GOLD);
        }

        int id = item.ITEMID;
        if (id <= 0) return;
        Increase(id, num);
        if (id >= FirstSword && id <= LastShield) hero?.RefreshAddtions();
        if (Array.IndexOf(ProfessionMedals, id) >= 0 && hero is { PROOF_TYPE: ENUM_PROOF_TYPE.NONE })
            hero.PROOF_TYPE = ENUM_PROOF_TYPE.PREVIEW;
        if (id == FirstSword) UIManager.Instance?.Alert(FirstSwordText(GameSettings.Current.SupportGroup), OpenReview);
    }

    /// <summary>The first sword's request for a rating, with the support group's line when there is a group to name.</summary>
    private static string FirstSwordText(string? supportGroup)
    {
        const string rating = "哇，你的攻击力大幅提升了。如果觉得好，请给开发者一个评分吧！谢谢";
        return string.IsNullOrWhiteSpace(supportGroup) ? rating : rating + "\n有任何问题请加QQ群：" + supportGroup.Trim();
    }

    private static void OpenReview() => Online.ReviewSDK.Instance.GotoOpenReview();

    /// <summary>Uses one bag item; <paramref name="force"/> uses it even when none is held.</summary>
    public void UseItem(int itemId, bool force)
    {
        if (!force && GetItem(itemId) <= 0)
        {
            Host.Log.Error("没有该道具，itemid: " + itemId);
            return;
        }
        // The item stays in the bag, as reading its text costs nothing.
        if (Descriptions.TryGetValue(itemId, out var text))
        {
            Tips(text);
            return;
        }
        var hero = PlayerManager.Instance;
        // Ids without a case, keys for example, do nothing and are not used up.
        switch (itemId)
        {
            case 10011: OpenPanel("Prefabs/UI/Handbook"); break;
            case 10012: OpenPanel("Prefabs/UI/Notepad"); break;
            // Opens the teleporter one frame later instead of within this call.
            case 10013: DelayCallManager.Instance().AddDelay(OpenTeleporter, null, 1); break;
            case SlimeProof: UseSlimeProof(); break;
            // The potion is spent only when there is poison to cure; otherwise it just explains
            // itself. The next case treats WEEK the same way.
            case 10038:
                if (hero is { POISON: true })
                {
                    hero.SetPOISON(false);
                    Decrease(10038, 1);
                    Tips("中毒状态已解除");
                }
                else Tips("解毒药水，用于解除中毒状态");
                break;
            case 10039:
                if (hero is { WEEK: true })
                {
                    hero.SetWEEK(false);
                    Decrease(10039, 1);
                    Tips("衰弱状态已解除");
                }
                else Tips("火酒，用于解除衰弱状态");
                break;
            // Nothing is spent yet: DrinkHolyWater takes the bottle when the player agrees.
            case 10041: UIManager.Instance?.Confirm("确定要喝掉圣水吗？会让你生命力翻倍", DrinkHolyWater); break;
            case AnywhereDoor: UseAnywhereDoor(); break;
        }
    }

    private void OpenTeleporter(object? _) => OpenPanel("Prefabs/UI/Fly");

    // A panel not built yet is logged by the host and nothing opens.
    private void OpenPanel(string path) => Host.Instantiate(path, Vector3.Zero, UIManager.Instance?.Transform);

    public void DrinkHolyWater()
    {
        var hero = PlayerManager.Instance;
        if (hero is null) return;
        // Read before AddHP changes it, because the tip has to show the amount added.
        int n = hero.HP;
        hero.AddHP(n);
        Decrease(10041, 1);
        Tips("生命 +" + n);
    }

    /// <summary>The hero's cell and the cell he faces, or null without an avatar.</summary>
    private static (Vector2Int at, Vector2Int ahead)? HeroFacing()
    {
        var avatar = PlayerManager.Instance?.GetPlayer();
        if (avatar is null) return null;
        var at = avatar.grid;
        // Facing 2 at cell (4, 7) gives (5, 7); y grows upwards, so 0 looks at y - 1 and 3 at y +
        // 1.
        var ahead = (avatar.moveableObj?.direction ?? -1) switch
        {
            0 => new Vector2Int(at.x, at.y - 1),
            1 => new Vector2Int(at.x - 1, at.y),
            2 => new Vector2Int(at.x + 1, at.y),
            3 => new Vector2Int(at.x, at.y + 1),
            _ => new Vector2Int(0, 0),
        };
        return (at, ahead);
    }

    /// <summary>
    /// An entity already destroyed counts as none, so callers get a live object or null.
    /// </summary>
    private static SceneObject? EntityOn(Vector2Int cell) =>
        MapManager.Instance?.tilemapManager?.GetTile(cell)?.Entity is { } e && e.IsAlive() ? e : null;

    // The pending change of the slime proof, for its confirm box.
    private SceneObject? slimeTarget;
    /// <summary>
    /// Kept from the moment of asking, since the slime must appear on the target's cell wherever
    /// the hero faces when the box is answered.
    /// </summary>
    private Vector2Int slimeCell;

    private void UseSlimeProof()
    {
        if (HeroFacing() is not { } facing) return;
        var entity = EntityOn(facing.ahead);
        if (entity is null || (entity.GetComponent<Monster>() is null && entity.Name != PrincessName))
        {
            Tips(NoMonsterAheadTips);
            return;
        }
        slimeTarget = entity;
        slimeCell = facing.ahead;
        if (entity.Name == PrincessName)
        {
            UIManager.Instance?.Confirm("要把 公主 变成史莱姆吗？", SlimeThePrincess);
            return;
        }
        var monster = entity.GetComponent<Monster>()!;
        if (Array.IndexOf(SlimeProofImmune, monster.monsterId) >= 0)
        {
            Tips("不可把 " + monster.monsterName + " 变成史莱姆");
            return;
        }
        UIManager.Instance?.Confirm("要把 " + monster.monsterName + " 变成史莱姆吗？" + (LastProofBeforeUnmasking() ? LastSlimeProofWarning : ""), SlimeTheMonster);
    }

    // Spent on a monster, the last proof leaves nothing to unmask the false princess with, and the true
    // ending is lost; the question says so while she is still hidden.
    private bool LastProofBeforeUnmasking() =>
        GetItem(SlimeProof) == 1 && StoryInterfaceManager.Instance?.flowChat?.GetBooleanVariable(PrincessUnmaskedVariable) != true;

    public void SlimeThePrincess()
    {
        // The target may be gone by the time the box is answered; then nothing changes and the
        // proof is kept.
        if (!slimeTarget.IsAlive()) return;
        Host.Destroy(slimeTarget);
        var at = Utils.GridToXY(slimeCell);
        MapManager.Instance?.NewEntity("monster", "Monster_20038", at.X, at.Y, "Floor-25_Slime");
        // The achievement tracker grants id 23 on this event.
        EventManager.Instance.TriggerEvent(EventNames.OnFightFakePrincess);
        Decrease(SlimeProof, 1);
    }

    public void SlimeTheMonster()
    {
        if (!slimeTarget.IsAlive() || slimeTarget.GetComponent<Monster>() is not { } monster) return;
        // The null result marks a monster that was not fought, so the tracker skips its battle
        // rules.
        monster.Defeat(null, false);
        var at = Utils.GridToXY(slimeCell);
        MapManager.Instance?.NewEntity("monster", "Monster_20033", at.X, at.Y, "");
        Decrease(SlimeProof, 1);
    }

    private void UseAnywhereDoor()
    {
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            // The lock is taken before looking for doors, so a use that opens nothing also holds
            // the hero for AnywhereDoorFrames.
            gm.SetPlayerCanMove(false);
            // Each use gives back its own lock.
            DelayCallManager.Instance().AddDelay(ReleaseAnywhereDoor, null, AnywhereDoorFrames, isSameFunctionCallOnce: false);
        }
        if (HeroFacing() is not { } facing) return;
        var at = facing.at;
        var map = MapManager.Instance;
        int opened = 0;
        // Only the hero's cell matters here, not his facing: all four neighbours are tried.
        foreach (var cell in new[] { new Vector2Int(at.x - 1, at.y), new Vector2Int(at.x + 1, at.y), new Vector2Int(at.x, at.y + 1), new Vector2Int(at.x, at.y - 1) })
        {
            // Floor cells run from 0 to 10 on both axes, so a hero at the edge has fewer
            // neighbours to check.
            if (cell.x < 0 || cell.x > 10 || cell.y < 0 || cell.y > 10) continue;
            var entity = map?.tilemapManager?.GetGameTile(cell)?.Entity;
            if (!entity.IsAlive() || entity.Tag != "Door") continue;
            if (entity.GetComponent<Door>() is not { eventName: DoorEvents.NEED_ANYWHERE_DOOR }) continue;
            // The opened counterpart is looked up by the door's name plus "_OPENED"; without one
            // the door simply disappears.
            map!.Find("Doors/" + entity.Name + "_OPENED")?.SetActive(true);
            Host.Destroy(entity);
            opened++;
        }
        // One item pays for the whole use, even when several doors opened; with none opened it is
        // kept.
        if (opened > 0) Decrease(AnywhereDoor, 1);
        else Tips(NothingHappenedTips);
    }

    /// <summary>
    /// When the game scene has gone before the delay ends, Instance is null and there is no lock
    /// left to return.
    /// </summary>
    private static void ReleaseAnywhereDoor(object? _) => GameManager.Instance?.SetPlayerCanMove(true);
}
