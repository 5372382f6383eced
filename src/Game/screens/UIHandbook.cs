/*
 * Builds a scrolling list from the monsters that MapManager reports. Build lays out the panel and
 * hands the component its list content and a sample row; OnStart then instantiates Row once per
 * new monster id and fills it. The lists items and listMonsters grow together, so one index names
 * both a row and its monster in Fill and ShowMonsterSkill. Fill takes the fight's outcome from
 * BattleManager, while CostText and Skills turn numbers and monster flags into text without
 * touching the scene. OnStart takes the panel hold as its last step and OnDestroyed gives it back,
 * so closing needs no more than destroying the owner.
 */
using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The monster handbook: one row per kind of monster on the live floor, with its numbers, what beating it
/// would cost the hero now, the rounds the fight would last and its skills. The costs come from the fight
/// computation; the panel only words them. Built once when it opens.
/// </summary>
public sealed class UIHandbook : Component
{
    public const string TemplatePath = "Prefabs/UI/Handbook";
    /// <summary>Height one skill line adds to its row.</summary>
    public const float SkillLine = 80;

    public Image? bg, mask;
    public SceneObject? content;
    /// <summary>The template row, copied once per kind and destroyed once the list is built.</summary>
    public SceneObject? firstItem;
    /// <summary>
    /// Shares its index with listMonsters: items[i] shows listMonsters[i]. Add to both or to
    /// neither, or rows will show another monster's numbers.
    /// </summary>
    public readonly List<SceneObject> items = new();
    public readonly List<Monster> listMonsters = new();
    /// <summary>Monster ids already listed.</summary>
    public readonly List<int> showed = new();

    /// <summary>
    /// Released in OnDestroyed rather than in Close, so it is given back however the panel goes.
    /// </summary>
    private readonly PanelHold hold = new(hidesPad: true);

    protected override void OnStart()
    {
        // The first monster of each kind stands for its kind.
        foreach (var m in MapManager.Instance?.GetAllMonsters() ?? new List<Monster>())
        {
            // Without a content object nothing is added, so the panel ends up with zero rows and
            // shows its "Empty" text.
            if (showed.Contains(m.monsterId) || content is null) continue;
            showed.Add(m.monsterId);
            // The row comes from the static Row template, not from firstItem, so later changes to
            // firstItem do not reach the list.
            items.Add(Host.Instantiate(Row, Vector3.Zero, content.Transform));
            listMonsters.Add(m);
        }
        // Filling waits until the lists are complete, because Fill looks its monster up by index
        // in listMonsters.
        for (int i = 0; i < items.Count; i++) Fill(items[i], i);
        Host.Log.Info($"[Handbook] Floor_{N(MapManager.Instance?.curFloorNum ?? 0)}: {N(items.Count)} kinds");
        Owner.Find("Bg/Empty")?.SetActive(items.Count == 0);

        if (firstItem is not null)
        {
            // The sample row sits in the same content as the real ones. Hiding it first keeps it
            // out of sight whenever the destruction takes effect.
            firstItem.SetActive(false);
            Host.Destroy(firstItem);
        }
        hold.Take();
    }

    protected override void OnDestroyed() => hold.Release();

    public void Close() => Host.Destroy(Owner);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes text to a child of the row's "group". A missing child or one without a Text is
    /// skipped silently, so a renamed label in BuildRow leaves its text blank instead of raising an
    /// error.
    /// </summary>
    private static void Set(SceneObject item, string child, string text)
    {
        if (item.Find("group/" + child)?.GetComponent<Text>() is { } t) t.Content = text;
    }

    private void Fill(SceneObject item, int index)
    {
        var m = listMonsters[index];
        var hero = PlayerManager.Instance;
        int r = 0;
        // The amulet weakens a magic attacker by a third of the hero's defence, rounded down:
        // defence 100 gives r = 33, shown as "(-33)" after the monster's own defence. Without the
        // amulet, or against the amulet-proof kind, r stays 0 and the note is left out.
        if (m.Magic && m.monsterId != BattleManager.AmuletProofId && (BagManager.Instance?.GetItem(BattleManager.AmuletId) ?? 0) > 0)
            r = (hero?.GetDEF(true) ?? 0) / 3;

        if (item.Find("group/avatar")?.GetComponent<Image>() is { } avatar) avatar.Sprite = m.GetComponent<SpriteRenderer>()?.Sprite;
        Set(item, "name", m.monsterName);
        Set(item, "atk", "攻 " + N(m.ATK));
        Set(item, "def", "防 " + N(m.DEF) + (r > 0 ? " <color=red>(-" + N(r) + ")</color>" : ""));
        Set(item, "speed", "敏 " + N(m.SPEED));
        Set(item, "crit", "暴 " + N(m.CRIT));
        Set(item, "hp", "生命 " + N(m.HP));
        Set(item, "gain", N(m.DROP_GOLD) + "金 · " + N(m.DROP_EXP) + "经");

        // With no BattleManager a default result stands in, whose cost is 0. A missing hero counts
        // as 0 life.
        var fight = BattleManager.Instance?.SimpleMonsterCost(m, true) ?? new BattleResultStruct();
        Set(item, "cost", CostText(fight, hero?.HP ?? 0));
        if (item.Find("group/turn") is { } turn)
        {
            // A negative cost means the fight cannot be won, so there is no number of rounds to
            // show and the label is hidden.
            turn.SetActive(fight.cost >= 0);
            Set(item, "turn", N(fight.turn) + "回合");
        }
        ShowMonsterSkill(item, index);
    }

    /// <summary>The cost as the row shows it: red when it would kill the hero or cannot be won.</summary>
    public static string CostText(BattleResultStruct fight, int heroHp)
    {
        // Recovered life is appended to the no-loss and white texts; the two red ones leave it
        // out.
        var suffix = fight.recover > 0 ? " <color=#44FF00>(+" + N(fight.recover) + ")</color>" : "";
        // Tested first, so a cost equal to the hero's life already counts as deadly: with 100
        // life, a cost of 100 is red and 99 is white. A negative cost is below any life of 0 or
        // more, so it gets past this test and reaches the unbeatable case.
        if (fight.cost >= heroHp) return "<color=red>伤害 " + N(fight.cost) + "</color>";
        if (fight.cost == 0) return "<color=green>无损失</color>" + suffix;
        if (fight.cost < 0) return "<color=red><b>不可战胜</b></color>";
        return "<color=white>伤害 " + N(fight.cost) + "</color>" + suffix;
    }

    /// <summary>The skill texts of a monster, in the handbook's order.</summary>
    public static List<string> Skills(Monster m)
    {
        // The order of these tests is the order of the lines in the row. Flags on Monster and the
        // presence of special components both count, so one monster can collect several texts.
        var list = new List<string>();
        if (m.Magic) list.Add("魔攻：怪物攻击无视玩家防御，计算伤害时，玩家防御视为0");
        if (m.monsterId == BattleManager.AmuletProofId) list.Add("无视魔法护符");
        if (m.Poison) list.Add("毒攻击：如果怪物对主角造成伤害不为0，且回合数达到2，则战斗后玩家中毒，每走一步减少5生命");
        if (m.Week) list.Add("衰弱攻击：如果怪物对主角造成伤害不为0，且回合数达到2，则战斗后玩家衰弱，攻防减半");
        if (m.SKILL_INVALID) list.Add("力场：与此怪物战斗时，主角的所有技能无效");
        if (m.WATER_SHIELD) list.Add("水盾：每回合只承受一次玩家攻击，不会受到连击");
        // A combo of 1 is an ordinary attack and gets no line; combo_times 3 gives a text saying
        // three attacks per round.
        if (m.GetComponent<ComboMonster>() is { combo_times: > 1 } combo)
            list.Add(N(combo.combo_times) + "连击：怪物每回合攻击" + N(combo.combo_times) + "次");
        if (m.GetComponent<AutoATKMonster>() is { } autoAtk)
            list.Add("底力：若玩家攻击超过近卫骑士基本攻击(" + N(autoAtk.MIN_ATK) + ")，则近卫骑士攻击变为与玩家相等");
        if (m.GetComponent<AutoDEFMonster>() is { } autoDef)
            list.Add("硬化：若玩家攻击超过铁怪的基本防御(" + N(autoDef.MIN_DEF) + ")，则铁怪的防御值变为玩家的攻击。怪物受到的所有伤害，最多为1点");
        if (m.GetComponent<GoldMonster>() is not null) list.Add("黄金：黄金史莱姆的攻击力变为 5000-(主角攻防之和)");
        if (m.GetComponent<SilverMonster>() is not null) list.Add("银镜：白银史莱姆的攻击=主角防御*1.2，防御=主角攻击*0.8");
        return list;
    }

    /// <summary>
    /// Run this once per row: the height and the shifts below are added to the current values, so a
    /// second run would stretch the row again.
    /// </summary>
    public void ShowMonsterSkill(SceneObject item, int index)
    {
        for (int i = 1; i <= 3; i++) item.Find("group/skill" + N(i))?.SetActive(false);
        var skills = Skills(listMonsters[index]);
        // Line names count from 1 and the list from 0, hence k - 1: "skill1" takes skills[0].
        for (int k = 1; k <= skills.Count; k++) SetSkillText(item, k, skills[k - 1]);
        int n = skills.Count;
        if (n == 0) return;
        // The row grows downward: the group keeps to its top and the part below the skills to its bottom.
        if (item.Transform is RectTransform rt) rt.Height += SkillLine * n;
        // With two skills the row grows from 230 to 390, and its bottom moves from -115 to -195
        // about the centre. The closing line drops 160 inside the group and the group rises 80, so
        // the line goes from -111 to -191, still 4 above the bottom.
        Shift(item.Find("group/row"), -SkillLine * n);
        Shift(item.Find("group"), SkillLine / 2 * n);
    }

    /// <summary>
    /// Moves relative to the present position and sets Z to 0. A missing object is ignored.
    /// </summary>
    private static void Shift(SceneObject? o, float dy)
    {
        if (o is null) return;
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vector3(p.X, p.Y + dy, 0);
    }

    public void SetSkillText(SceneObject item, int skill_num, string text)
    {
        // A number with no matching line in the template is ignored. The line is switched on after
        // its text is set.
        if (item.Find("group/skill" + N(skill_num)) is not { } line || line.GetComponent<Text>() is not { } t) return;
        t.Content = text;
        line.SetActive(true);
    }

    // ---------------------------------------------------------------- template

    private static readonly Vector2 PanelSize = new(1020, 1760);
    /// <summary>
    /// The size of a row without skills. Skill lines and the closing line are placed from its half
    /// height, 115, so they follow a change made here.
    /// </summary>
    private static readonly Vector2 RowSize = new(916, 230);

    /// <summary>A dimmed screen with the panel "Bg": the title, the scrolling list of rows and a close button.</summary>
    public static readonly Template Template = new("Handbook", Build) { RectRoot = true };

    /// <summary>One kind of monster: "group" holds its picture, texts and skill lines; "group/row" closes it below.</summary>
    public static readonly Template Row = new("Item", BuildRow) { RectRoot = true };

    private static void BuildRow(SceneObject root)
    {
        // The cast needs a RectTransform at the root, which is why Row is declared with RectRoot.
        var rt = (RectTransform)root.Transform;
        rt.Size = RowSize;
        var back = root.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.28f);
        back.RaycastTarget = false;
        var group = UiBuilder.Rect(rt, "group", RowSize, Vector2.Zero);

        var frame = UiBuilder.Rect(group, "frame", new Vector2(136, 136), new Vector2(-385, 30));
        frame.Owner.AddComponent<Image>().Color = UiBuilder.Slot;
        UiBuilder.Skin(frame, UiBuilder.FrameSprite).RaycastTarget = false;
        var avatar = UiBuilder.Rect(group, "avatar", new Vector2(112, 112), new Vector2(-385, 30)).Owner.AddComponent<Image>();
        avatar.RaycastTarget = false;
        var name = Label(group, "name", 190, -385, -75, 30, Alignment.MiddleCenter);
        name.Color = UiBuilder.Gold;
        name.Bold = true;

        Label(group, "hp", 330, -270, 80, 34);
        Label(group, "gain", 340, 100, 80, 32).Color = UiBuilder.Gold;
        // Left edge plus width gives the next free place: "atk" runs from -270 to -110, where
        // "def" starts.
        Label(group, "atk", 160, -270, 30, 32);
        Label(group, "def", 330, -110, 30, 32);
        Label(group, "speed", 120, 230, 30, 32);
        Label(group, "crit", 120, 350, 30, 32);
        Label(group, "cost", 430, -270, -30, 38).Bold = true;
        Label(group, "turn", 200, 170, -30, 32).Color = UiBuilder.Faded;
        for (int k = 1; k <= 3; k++)
        {
            // The lines hang below the bare row, whose bottom is at -115: their centres are at
            // -155, -235 and -315. They stay hidden until ShowMonsterSkill fills them and makes
            // the row tall enough.
            var skill = Label(group, "skill" + N(k), 900, -450, -RowSize.Y / 2 - SkillLine / 2 - SkillLine * (k - 1), 26, Alignment.MiddleLeft, SkillLine);
            skill.Color = new Color(0.85f, 0.8f, 1f);
            skill.Owner.SetActive(false);
        }
        var line = UiBuilder.Rect(group, "row", new Vector2(900, 4), new Vector2(0, -RowSize.Y / 2 + 4)).Owner.AddComponent<Image>();
        line.Color = new Color(1f, 0.88f, 0.45f, 0.35f);
        line.RaycastTarget = false;
    }

    /// <summary>A label whose left edge is at <paramref name="left"/>.</summary>
    private static Text Label(RectTransform parent, string name, float width, float left, float y, float size,
        Alignment alignment = Alignment.MiddleLeft, float height = 50) =>
        UiBuilder.Label(parent, name, new Vector2(width, height), new Vector2(left + width / 2, y), "", size, alignment);

    private static void Build(SceneObject root)
    {
        var bg = HudPanels.Frame(root, PanelSize, "怪物手册");

        var list = MenuPanels.List(bg, new Vector2(960, 1420), Vector2.Zero, 14);
        var first = root.Host.Instantiate(Row, Vector3.Zero, list.Content);
        var empty = UiBuilder.Label(bg, "Empty", new Vector2(800, 80), new Vector2(0, 300), "这一层没有怪物", 40);
        empty.Color = UiBuilder.Faded;
        // OnStart finds this label by the path "Bg/Empty" and decides whether it shows.
        empty.Owner.SetActive(false);

        var panel = root.AddComponent<UIHandbook>();
        (panel.mask, panel.bg) = HudPanels.FrameImages(root, bg);
        // OnStart reads content and firstItem, so both have to be set before it runs. With content
        // still null it would list nothing.
        panel.content = list.Content!.Owner;
        panel.firstItem = first;
        HudPanels.CloseButton(bg, panel.Close);
    }
}
