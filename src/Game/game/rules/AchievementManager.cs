/*
 * Awards achievements by listening to game events and testing the hero, the bag, the floor and the
 * story counters against fixed conditions. Init parses the text table, loads the earned records
 * and registers the handlers; after that each handler calls Add with an id. Add is the gate for
 * difficulty, unknown ids, repeats and gifts, so handlers may ask for the same id again and again.
 * Progress that needs counting is kept in story variables, while earned records live in one
 * dictionary that is saved after each grant. The ids in the handlers must match the ids in the
 * table.
 */
using System.Globalization;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// The achievements: the built-in table, what this device has earned, and the rules that award them
/// from the game's events. Earned only in "classic"; outside "探索" only in a run without gifts.
/// One per process; <see cref="Init"/> runs at every start of the game scene and before the list opens.
/// </summary>
public sealed class AchievementManager : SingletonTemplate<AchievementManager>
{
    /// <summary>
    /// Compared exactly with GameManager.DIFFICULT; under another value Add refuses every id.
    /// </summary>
    public const string Classic = "classic";
    /// <summary>
    /// Rows of this category skip the gift check in Add.
    /// </summary>
    public const string FreeType = "探索";
    public const string GiftsVariable = "Gifts";
    public const string TipPrefix = "恭喜达成成就：";
    public const float TipSeconds = 6f;
    public const string UnknownIdText = "成就配置错误，没有该成就，成就ID：";

    /// <summary>
    /// The table: type, id, sort, name and description, each followed by a tab, one row a line. Rows
    /// with a sixth field (a remark) are not achievements and are dropped when the table is built.
    /// </summary>
    public const string ConfigText =
        "探索\t1\t1\t第一件装备\t获得铁剑\t\n" +
        "探索\t2\t2\t整装上阵\t获得皮革盾\t\n" +
        "探索\t3\t3\t新手上路\t到达第9层\t\n" +
        "探索\t4\t4\t有钱任性\t在15层商人卖一把红钥匙\t\n" +
        "探索\t5\t5\t塔顶决战\t击败20层Boss\t\n" +
        "探索\t6\t6\t地底冒险\t进入地下1层\t\n" +
        "探索\t7\t7\t原来有密室啊\t进入星阙1层\t\n" +
        "探索\t8\t8\t转职预定\t在星阙5层取得任何一个章\t\n" +
        "探索\t9\t9\t转职成功\t14层鉴定章完成\t\n" +
        "探索\t10\t10\t勇往直下\t到达地下7层\t\n" +
        "探索\t11\t11\t随意门的用处\t取得地下7层的宝石剑\t\n" +
        "探索\t12\t12\t宝石密室\t到达星阙6层\t\n" +
        "探索\t13\t13\t法师之友\t获得魔法护符\t\n" +
        "探索\t14\t14\t金库\t到达星阙7层\t\n" +
        "探索\t15\t15\t弑神者的领域\t到达地下18层\t\n" +
        "探索\t16\t16\t冰霜行者\t取得冰冻徽章\t\n" +
        "探索\t17\t17\t变形计，真香\t取得神剑之证\t\n" +
        "探索\t18\t18\t神剑和可怕巨龙\t到达星阙9层\t\n" +
        "探索\t19\t19\t大法师的隐居地\t到达星阙10层\t\n" +
        "探索\t20\t20\t生命之源\t获得2瓶圣水\t\n" +
        "探索\t21\t21\t决战之地？\t到达地下25层\t\n" +
        "探索\t22\t22\t引狼入室\t救出地下25假公主\t\n" +
        "探索\t23\t23\t火眼金睛\t利用神剑之证击败假公主\t\n" +
        "探索\t24\t24\t真正的决战之地\t到达星阙8层\t\n" +
        "探索\t25\t25\t征服者\t救出真公主\t\n" +
        "探索\t56\t57\t外挂猛男\t领满40次精灵的眷顾\t\n" +
        "进阶\t26\t26\t一击必杀\t不借助技能，攻杀一个怪物\t\n" +
        "进阶\t27\t27\t防御姿态\t不借助技能，防杀一个怪物\t\n" +
        "进阶\t28\t28\t原地瞬移\t利用随意门回到原地\t不做\t\n" +
        "进阶\t29\t29\t左右横跳·二\t左右横跳两次\t不做\t\n" +
        "进阶\t30\t30\t左右横跳·三\t左右横跳三次\t不做\t\n" +
        "进阶\t31\t31\t中毒的妙用\t在中毒状态下，击败1个衰弱怪\t\n" +
        "进阶\t32\t32\t毒药还是兴奋剂\t在中毒状态下，累计击败15个衰弱怪\t\n" +
        "进阶\t33\t33\t勇闯火海\t不持有冰冻徽章的情况下，踩岩浆累计20个\t\n" +
        "探索\t34\t34\t勇者·一级\t1级勇者\t\n" +
        "探索\t35\t35\t勇者·二级\t2级勇者\t\n" +
        "探索\t36\t36\t勇者·三级\t3级勇者\t\n" +
        "探索\t53\t37\t唯快不破\t利用二刀流，1回合击败近卫骑士10次\t\n" +
        "探索\t37\t38\t霸者·一级\t1级霸者\t\n" +
        "探索\t38\t39\t霸者·二级\t2级霸者\t\n" +
        "探索\t39\t40\t霸者·三级\t3级霸者\t\n" +
        "探索\t54\t41\t以守为攻\t借助反弹伤害1回合秒杀高级骷髅兵\t\n" +
        "探索\t40\t42\t贤者·一级\t1级贤者\t\n" +
        "探索\t41\t43\t贤者·二级\t2级贤者\t\n" +
        "探索\t42\t44\t贤者·三级\t3级贤者\t\n" +
        "探索\t55\t45\t不死鸟\t在一次战斗中回复1200生命\t\n" +
        "挑战\t43\t1\t真男人的证明\t不鉴定章的情况下通关\t\n" +
        "进阶\t44\t47\t等级之王\t等级达到90级通关\t\n" +
        "进阶\t45\t48\t血牛\t生命值达到466666通关\t\n" +
        "挑战\t46\t2\t双刀狂魔\t勇者攻击达到1999通关\t\n" +
        "挑战\t47\t3\t防御大师\t防御达到1499通关\t\n" +
        "进阶\t48\t55\t为战而生\t剩余4个神剑之证通关\t\n" +
        "挑战\t49\t4\t拒绝交易\t不在15层卖钥匙的情况下通关\t\n" +
        "挑战\t50\t6\t珍贵的任意门\t不在地下14买任意门，且持有7个以上的随意门通关\t\n" +
        "挑战\t51\t7\t红彤彤的\t剩余15把以上红钥匙的情况下通关\t\n" +
        "挑战\t52\t10\t金灿灿的\t剩余大量金币的情况下通关\t待定\t\n" +
        "进阶\t57\t61\t玻璃大炮\t防御400以下通关\t\n" +
        "挑战\t58\t8\t超级玻璃大炮\t防御300以下通关\t\n" +
        "超越\t59\t1\t暴雪（玻璃渣的）弩炮\t防御200以下通关\t\n" +
        "挑战\t60\t5\t钥匙滞销了\t不买钥匙的情况下通关\t\n" +
        "超越\t61\t8\t大血牛\t生命值达到866666通关\t\n" +
        "超越\t62\t2\t我要反伤有何用\t霸者攻击达到1999通关\t\n" +
        "超越\t63\t3\t带刀牧师\t贤者攻击达到1999通关\t\n" +
        "超越\t64\t9\t真男人中的真男人\t不鉴定章的情况下，防御达到1499通关\t\n" +
        "超越\t65\t4\t空手道\t不拿任何剑盾通关\t\n" +
        "挑战\t66\t9\t属性之王\t攻防和达到2650通关\t\n" +
        "超越\t67\t5\t霸者版血牛\t霸者通关血量达到86000（不在商店买血）\t\n" +
        "超越\t68\t6\t勇者版血牛\t勇者通关血量达到96000（不在商店买血）\t\n" +
        "超越\t69\t7\t真男人流泪不流血\t无章通关血量达到50000（不在商店买血）\t\n";

    // Items and monsters the rules name.
    private const int IceBadge = 10017, HolySwordProof = 10025, HolyWater = 10041, IronSword = 10042,
        GemSword = 10044, LeatherShield = 10049, MagicAmulet = 10065, RedKey = 10003, AnywhereDoor = 10064;
    private const int FinalBoss = 20055, GuardKnight = 20027;

    /// <summary>
    /// Earned records keyed by achievement id. Init replaces the whole dictionary with the loaded
    /// one, so a reference taken earlier through GetAll goes stale.
    /// </summary>
    private Dictionary<int, AchievementStruct> _achievements = new();

    /// <summary>The table by id, enumerated in ascending sort order (the text's order among equals).</summary>
    public OrderedDictionary<int, AchievementConfig> achievementConfig { get; private set; } = new();

    /// <summary>
    /// Null while no host is current; LogError then writes through HostLog instead.
    /// </summary>
    private static Log? Log => Host.CurrentOrNull?.Log;

    private static void LogError(string text)
    {
        if (Log is { } log) log.Error(text);
        else HostLog.Error(text);
    }

    /// <summary>Rebuilds the table, reads what this device has earned, and starts listening (once).</summary>
    public void Init()
    {
        // Init runs at each scene start while this object lives on, so the old handlers go first.
        // A handler registered twice would raise counters such as "HolyWater" by two for one
        // event.
        Dispose();
        // The table must exist before the handlers do, because Add looks up its row there.
        BuildConfig();
        var save = SaveManager.Instance;
        // Without a save manager the records already in memory stay as they are.
        if (save is null) LogError("[Achievement] no save manager: the earned achievements were not read");
        else _achievements = save.LoadAchievement();

        // Each registration here needs its counterpart in Dispose with the same event, type
        // arguments and handler; one that is missing there would survive the next Init.
        var bus = EventManager.Instance;
        bus.AddEventListener<int>(EventNames.GainItem, OnGainItem);
        bus.AddEventListener(EventNames.OnFloorChanged, OnFloorChanged);
        bus.AddEventListener<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, OnMonsterDie);
        bus.AddEventListener(EventNames.OnGameWin, OnGameWin);
        bus.AddEventListener(EventNames.OnLavaHurt, OnLavaHurt);
        bus.AddEventListener<int, int>(EventNames.OnShopBuy, OnShopBuy);
        bus.AddEventListener<ENUM_PROOF_TYPE, int>(EventNames.OnChangeProof, OnChangeProof);
        bus.AddEventListener(EventNames.OnFightFakePrincess, OnFightFakePrincess);
        bus.AddEventListener(EventNames.GameEndNotGood, OnGameEndNotGood);
        bus.AddEventListener<int>(EventNames.OnGetGift, OnGetGift);
    }

    /// <summary>Stops listening.</summary>
    public void Dispose()
    {
        var bus = EventManager.Instance;
        bus.RemoveEventListener<int>(EventNames.GainItem, OnGainItem);
        bus.RemoveEventListener(EventNames.OnFloorChanged, OnFloorChanged);
        bus.RemoveEventListener<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, OnMonsterDie);
        bus.RemoveEventListener(EventNames.OnGameWin, OnGameWin);
        bus.RemoveEventListener(EventNames.OnLavaHurt, OnLavaHurt);
        bus.RemoveEventListener<int, int>(EventNames.OnShopBuy, OnShopBuy);
        bus.RemoveEventListener<ENUM_PROOF_TYPE, int>(EventNames.OnChangeProof, OnChangeProof);
        bus.RemoveEventListener(EventNames.OnFightFakePrincess, OnFightFakePrincess);
        bus.RemoveEventListener(EventNames.GameEndNotGood, OnGameEndNotGood);
        bus.RemoveEventListener<int>(EventNames.OnGetGift, OnGetGift);
    }

    /// <summary>The table of <paramref name="text"/>, ordered by sort; rows without exactly five fields are skipped.</summary>
    public static OrderedDictionary<int, AchievementConfig> ParseConfig(string text)
    {
        // Collected in text order first; sorting waits until the bad and repeated rows are out.
        var rows = new List<AchievementConfig>();
        var ids = new HashSet<int>();
        foreach (var line in text.Split('\n'))
        {
            // TrimEnd drops the closing tab, so a normal row splits into exactly five fields,
            // while a row with a remark such as 不做 keeps six. The empty piece after the last line
            // break gives one field and is skipped without a log entry.
            var fields = line.TrimEnd().Split('\t');
            if (fields.Length != 5) continue;
            if (!int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                || !int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var sort))
            {
                LogError($"[Achievement] table row without a number for id or sort: {line}");
                continue;
            }
            // Only rows with valid numbers reach this check, so a malformed row does not reserve
            // its id.
            if (!ids.Add(id))
            {
                LogError($"[Achievement] table row with id {id} twice; the first one stands");
                continue;
            }
            rows.Add(new AchievementConfig(fields[0], id, sort, fields[3], fields[4]));
        }
        // Filled in sorted order, which becomes the enumeration order. Sort numbers repeat across
        // categories: ids 1, 43 and 59 all have sort 1 and come out in that order, as in the text.
        var table = new OrderedDictionary<int, AchievementConfig>();
        // OrderBy is stable: equal sorts keep the text's order.
        foreach (var row in rows.OrderBy(r => r.sort)) table.Add(row.id, row);
        return table;
    }

    private void BuildConfig() => achievementConfig = ParseConfig(ConfigText);

    /// <summary>Grants the achievement when the rules allow; false when it is refused.</summary>
    public bool Add(int id)
    {
        // The checks run from cheap to costly. Outside classic even an unknown id is refused
        // silently, since the lookup that logs it comes later.
        if (GameManager.DIFFICULT != Classic) return false;
        if (!achievementConfig.TryGetValue(id, out var row))
        {
            LogError(UnknownIdText + id.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        // This makes repeated requests harmless: no second tip, no new timestamp and no extra
        // write.
        if (_achievements.ContainsKey(id)) return false;
        // Looks at the gifts taken up to this moment, so achievements earned before the first gift
        // remain.
        if (row.type != FreeType && GiftTaken()) return false;

        // The host's clock comes first, so a grant follows the host's time; the system clock
        // serves only when no host is current.
        var now = Host.CurrentOrNull?.Clock.UtcNow ?? DateTime.UtcNow;
        // The record goes into the map before the save call, so that the write can include it.
        _achievements[id] = new AchievementStruct(id, now);
        // A failed write is logged by the save manager; the next grant writes the whole map again.
        var save = SaveManager.Instance;
        // A missing save manager does not undo the grant; it counts in memory and the tip still
        // appears.
        if (save is null) LogError($"[Achievement] no save manager: achievement {id} is not on disk yet");
        else save.SaveAchievement();
        UIManager.Instance?.ShowTips(TipPrefix + row.name, TipSeconds, important: true);
        return true;
    }

    public bool Has(int id) => _achievements.ContainsKey(id);

    /// <summary>The earned record; only meaningful for an id that <see cref="Has"/> confirms.</summary>
    public AchievementStruct Get(int id) => _achievements.TryGetValue(id, out var a) ? a : default;

    /// <summary>
    /// Hands out the live dictionary and not a copy, so a caller's edits change what counts as
    /// earned.
    /// </summary>
    public Dictionary<int, AchievementStruct> GetAll() => _achievements;

    /// <summary>Forgets an earned id in memory only; the file keeps it.</summary>
    public bool Remove(int id) => _achievements.Remove(id);

    /// <summary>
    /// True once the story's gift list has an entry. Without a live flowchart the answer is false,
    /// and the grant is not blocked.
    /// </summary>
    private static bool GiftTaken()
    {
        var flow = StoryInterfaceManager.Instance?.flowChat;
        return flow.IsAlive() && Utils.StoryStringsGetAll(flow!, GiftsVariable).Count > 0;
    }

    private static int Counter(string key) => Utils.StoryGetInteger(null, key);

    /// <summary>
    /// The rules compare the returned number with their threshold at once. Counting happens before
    /// Add is asked, so the counters also grow in runs where Add refuses.
    /// </summary>
    private static int CountUp(string key) => Utils.StoryIntegerAdd(null, key, 1);

    /// <summary>
    /// Without a bag each item counts as not held.
    /// </summary>
    private static int Held(int itemId) => BagManager.Instance?.GetItem(itemId) ?? 0;

    /// <summary>
    /// PREVIEW is the state BagManager.Gain sets when a medal is picked up by a hero without a
    /// profession, so merely carrying a medal still counts as having none.
    /// </summary>
    private static bool NoProfession(ENUM_PROOF_TYPE t) => t is ENUM_PROOF_TYPE.NONE or ENUM_PROOF_TYPE.PREVIEW;

    /// <summary>
    /// Callers run the rules that need no hero first, then stop when this returns null.
    /// </summary>
    private static PlayerManager? Hero(string eventName)
    {
        var hero = PlayerManager.Instance;
        if (hero is null) LogError($"[Achievement] {eventName} without the hero's numbers: only the rules that need none were checked");
        return hero;
    }

    // ---------------------------------------------------------------- listeners

    private void OnGainItem(int itemId)
    {
        // Item ids without a case earn nothing.
        switch (itemId)
        {
            case IceBadge: Add(16); break;
            case HolySwordProof: Add(17); break;
            // Each event counts as one, and the second one earns id 20.
            case HolyWater:
                if (CountUp("HolyWater") >= 2) Add(20);
                break;
            case IronSword: Add(1); break;
            case GemSword: Add(11); break;
            case LeatherShield: Add(2); break;
            // The three profession medals; the first one picked up earns the achievement and Add
            // refuses the later ones.
            case 10052 or 10058 or 10059: Add(8); break;
            case MagicAmulet: Add(13); break;
        }
    }

    /// <summary>
    /// Matches exact floor numbers and not "at least": floor -7 earns id 10, but arriving at -8
    /// without stopping at -7 does not.
    /// </summary>
    private void OnFloorChanged()
    {
        // Null when there is no map manager, and then no floor can be judged.
        var floor = MapManager.Instance?.curFloorNum;
        if (floor is null) return;
        int id = floor.Value switch
        {
            9 => 3,
            101 => 7,
            106 => 12,
            107 => 14,
            108 => 24,
            109 => 18,
            110 => 19,
            -25 => 21,
            -18 => 15,
            -7 => 10,
            -1 => 6,
            _ => 0,
        };
        // 0 marks a floor without an achievement and must not reach Add, which would log it as an
        // unknown id.
        if (id != 0) Add(id);
    }

    private void OnMonsterDie(Monster monster, BattleResultStruct? result)
    {
        if (monster is null) return;
        // Tested before the result is looked at, so this boss counts on floor 20 even when it
        // falls without a battle result.
        if (monster.monsterId == FinalBoss && MapManager.Instance?.curFloorNum == 20) Add(5);
        // A monster turned into another by an item was not fought.
        if (result is null) return;
        // These two exclude each other: a fight without cost earns 26 when it took one turn and 27
        // when it took two or more.
        if (result.turn == 1 && result.cost == 0) Add(26);
        if (result.turn >= 2 && result.cost == 0) Add(27);
        if (result.recover >= 1200) Add(55);
        // The rules above need only the battle result; those below also read the hero's state and
        // profession.
        var hero = Hero(EventNames.OnMonsterDie);
        if (hero is null) return;
        // Both sides must be weakened in their own way: the hero poisoned and the monster flagged
        // Week. The first such kill earns 31, the fifteenth 32.
        if (hero.POISON && monster.Week)
        {
            Add(31);
            if (CountUp("POSION_FIGHT_WEEK") >= 15) Add(32);
        }
        // Counts only one-turn kills without cost by a BRAVE hero of level 2 or higher; the tenth
        // earns 53.
        if (monster.monsterId == GuardKnight && result.turn == 1 && result.cost == 0
            && hero.PROOF_TYPE == ENUM_PROOF_TYPE.BRAVE && hero.PROOF_LEVEL >= 2)
        {
            if (CountUp("KillKnight") >= 10) Add(53);
        }
        if (hero.PROOF_TYPE == ENUM_PROOF_TYPE.TYRANT && result.turn == 1 && result.hero_per_damage < monster.HP) Add(54);
    }

    private void OnGameWin()
    {
        // Needs no numbers, so it is asked for before the hero is looked up.
        Add(25);
        var hero = Hero(EventNames.OnGameWin);
        if (hero is null) return;
        var proof = hero.PROOF_TYPE;
        // One snapshot, so the rules below judge the same numbers.
        int hp = hero.HP, atk = hero.ATK, def = hero.DEF;
        if (NoProfession(proof)) Add(43);
        if (hero.LEVEL >= 90) Add(44);
        // Thresholds are separate tests, so a higher one brings the lower one too: 900000 HP asks
        // for both 45 and 61.
        if (hp >= 466666) Add(45);
        if (hp >= 866666) Add(61);
        // One attack threshold leads to a different achievement for each profession; a hero
        // without one gets none here.
        if (atk >= 1999)
        {
            if (proof == ENUM_PROOF_TYPE.BRAVE) Add(46);
            else if (proof == ENUM_PROOF_TYPE.TYRANT) Add(62);
            else if (proof == ENUM_PROOF_TYPE.SAGE) Add(63);
        }
        // The same defence earns a second achievement when the hero has no profession.
        if (def >= 1499)
        {
            Add(47);
            if (NoProfession(proof)) Add(64);
        }
        // Nested limits again, this time downwards: a defence of 150 passes all three tests, 350
        // only the first.
        if (def <= 400) Add(57);
        if (def <= 300) Add(58);
        if (def <= 200) Add(59);
        if (Held(HolySwordProof) >= 4) Add(48);
        if (Held(RedKey) >= 15) Add(51);
        // Added as long so that two large int values cannot wrap to a negative sum; 1999 and 651
        // just reach the limit.
        if ((long)atk + def >= 2650) Add(66);
        // The counter must be 0, so a single counted purchase of HP closes all three. Each
        // profession state has its own HP limit.
        if (Counter("ShopBuyHP") == 0)
        {
            if (NoProfession(proof) && hp >= 50000) Add(69);
            if (proof == ENUM_PROOF_TYPE.TYRANT && hp >= 86000) Add(67);
            if (proof == ENUM_PROOF_TYPE.BRAVE && hp >= 96000) Add(68);
        }
        // Both parts must hold: the counter still at 0 and at least seven doors left in the bag.
        if (Counter("RandomDoor_Times") == 0 && Held(AnywhereDoor) >= 7) Add(50);
        // An absence rule, met while the shop's counter is 0; the next line does the same for shop
        // 6.
        if (Counter("Shop5Times") == 0) Add(49);
        if (Counter("Shop6Times") == 0) Add(60);
        // Ids 10042 to 10051 inclusive are the swords and shields, the range BagManager names
        // FirstSword to LastShield. The bag is read at the moment of victory, and one piece is
        // enough to refuse 65.
        bool armed = false;
        for (int item = 10042; item <= 10051; item++) armed |= Held(item) > 0;
        if (!armed) Add(65);
    }

    /// <summary>
    /// The bag is not checked for the ice badge here; each event counts as one step, and the
    /// twentieth earns 33.
    /// </summary>
    private void OnLavaHurt()
    {
        if (CountUp("LAVA_Times") >= 20) Add(33);
    }

    /// <summary>
    /// Only the entry with index 2 in shop 5 counts.
    /// </summary>
    private void OnShopBuy(int shopId, int index)
    {
        if (shopId == 5 && index == 2) Add(4);
    }

    /// <summary>
    /// The first change to any proof earns 9, even when its level is outside the range tested next.
    /// </summary>
    private void OnChangeProof(ENUM_PROOF_TYPE proof, int level)
    {
        Add(9);
        if (level is < 1 or > 3) return;
        int first = proof switch
        {
            ENUM_PROOF_TYPE.BRAVE => 34,
            ENUM_PROOF_TYPE.TYRANT => 37,
            ENUM_PROOF_TYPE.SAGE => 40,
            _ => 0,
        };
        // Each profession owns three consecutive ids, one per level: TYRANT at level 2 gives 37 +
        // 2 - 1 = 38. Renumbering these rows in the table would break the sum.
        if (first != 0) Add(first + level - 1);
    }

    /// <summary>
    /// Raised by BagManager.SlimeThePrincess once the princess has been replaced by a slime.
    /// </summary>
    private void OnFightFakePrincess() => Add(23);

    private void OnGameEndNotGood() => Add(22);

    /// <summary>
    /// Id 56 has to stay in the free category: reaching it means taking gifts, which blocks the
    /// other categories.
    /// </summary>
    private void OnGetGift(int count)
    {
        if (count >= 40) Add(56);
    }
}
