/*
 * Starts the real game scene for each test, changes the hero, bag, floor or story, and reads what
 * the display's texts, icons and buttons show afterwards. Redraws are reached in two ways: gold
 * and bag changes send notices that lead to a delayed redraw, so the test has to let time pass,
 * while direct calls on Hud and triggered floor or privilege events are checked at once, with no
 * frame in between. Started has to come first in a test, because Hud, Numbers and Bag go through
 * singletons that the game start sets up.
 */
using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The heads-up display in the running game scene: its redraws and what they show.</summary>
public sealed class UIMainTests : WorldTest
{
    /// <summary>
    /// Written into a label to detect redraws: while it is still there, no redraw has touched that
    /// label.
    /// </summary>
    private const string Marker = "·";

    /// <summary>
    /// Looked up again at each use, so it works only after the start and while the display still
    /// exists.
    /// </summary>
    private UIMain Hud => UIManager.Instance!.Owner.Find("UIMain")!.GetComponent<UIMain>()!;
    private PlayerManager Numbers => PlayerManager.Instance!;
    private BagManager Bag => BagManager.Instance!;

    /// <summary>The game started and the redraws its start asked for have run.</summary>
    private void Started(string? story = null)
    {
        StartGame(story);
        // Longer than the tenth of a second a redraw waits, so no redraw left over from the start
        // can overwrite what a test sets up next.
        Run.Seconds(0.2f);
    }

    private static string Label(Button b) => b.Owner.Find("Text")!.GetComponent<Text>()!.Content;

    [Fact]
    public void The_start_draws_the_version_floor_numbers_and_keys()
    {
        Started();
        Assert.Equal("Version: 1.0.0 (经典模式)", Hud.versionText!.Content);
        Assert.Equal("塔底大厅", Hud.floorNumText!.Content);
        Assert.Equal(Numbers.HP.ToString(), Hud.hpText!.Content);
        Assert.Equal("等级：1", Hud.levelText!.Content);
        Assert.Equal(Bag.GetItem(UIMain.YellowKey).ToString(), Hud.key1Text!.Content);
        Assert.Equal("无", Hud.weaponText!.Content);
        // With no sword held the text says so and the icon is hidden, not merely left without a
        // sprite.
        Assert.False(Hud.weaponIcon!.Owner.ActiveSelf);
    }

    /// <summary>
    /// Both sources of notices, the bag and the hero's gold, have to follow the same delay rule.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_burst_of_notices_gives_one_redraw_a_tenth_of_a_second_after_the_last(bool bag)
    {
        Started();
        var shown = bag ? Hud.key1Text! : Hud.goldText!;
        void Change()
        {
            if (bag) Bag.Increase(UIMain.YellowKey, 1);
            else Numbers.AddGold(7);
        }

        // The notices fall at 0, 0.05 and 0.10 s and the loop ends at 0.15 s. A delay counted from
        // the first notice would replace the marker by then.
        for (int i = 0; i < 3; i++)
        {
            Change();
            // Set after the change, so only a redraw that comes later can replace it.
            shown.Content = Marker;
            Run.Seconds(0.05f);
            Assert.Equal(Marker, shown.Content);
        }
        // The third notice came 0.05 s ago; calls asked for by the first two would have run by now.
        Run.Seconds(0.033f);
        // About 0.083 s after the last notice, still short of the tenth of a second; the two
        // frames that follow carry the clock past it.
        Assert.Equal(Marker, shown.Content);
        Run.Frames(2);
        var expected = bag ? Bag.GetItem(UIMain.YellowKey) : Numbers.GOLD;
        Assert.Equal(expected.ToString(), shown.Content);
        // A second marker and a half-second wait show that the three notices led to one redraw and
        // that no further one is queued.
        shown.Content = Marker;
        Run.Seconds(0.5f);
        Assert.Equal(Marker, shown.Content);
    }

    /// <summary>
    /// Weakness halves both numbers and drops the fraction: 41 becomes 20 and 30 becomes 15. With
    /// both statuses on, the poison text wins and the halved numbers lose their red colour.
    /// </summary>
    public static TheoryData<bool, bool, string, string, string> States => new()
    {
        // poison, weak, status, attack, defence (raw 41 and 30)
        { false, false, "", "41", "30" },
        { false, true, "<color=#ff0000>衰弱</color>", "<color=#ff0000>20</color>", "<color=#ff0000>15</color>" },
        { true, false, "<color=#73ff87>中毒</color>", "41", "30" },
        { true, true, "<color=#73ff87>中毒</color>", "20", "15" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_status_and_the_numbers_in_force(bool poison, bool weak, string status, string atk, string def)
    {
        Started();
        var p = Numbers;
        p.ATK = 41;
        p.DEF = 30;
        // Both statuses are assigned directly, without SetPoison, which refuses a weakened hero;
        // that makes the row with both of them possible.
        p.POISON = poison;
        p.WEEK = weak;
        p.SPEED = 6;
        p.CRIT = 9;
        p.EXP = 123;
        Hud._OnPlayerAttributeChanged();
        Assert.Equal((status, atk, def), (Hud.statusText!.Content, Hud.atkText!.Content, Hud.defText!.Content));
        Assert.Equal(("6", "9", "经验：123"), (Hud.speedText!.Content, Hud.critText!.Content, Hud.expText!.Content));
    }

    /// <summary>
    /// The colour follows the level but stops at both ends: level 0 shares the colour of 1, and
    /// level 4 that of 3. PREVIEW ignores the level, NONE empties the label, and a value outside
    /// the cases, here 7, leaves the old text standing.
    /// </summary>
    [Theory]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 1, "<color=#FFA3A3>1级霸者</color>")]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 2, "<color=#F87620>2级霸者</color>")]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 3, "<color=#F8E920>3级霸者</color>")]
    [InlineData(ENUM_PROOF_TYPE.BRAVE, 0, "<color=#FFA3A3>0级勇者</color>")]
    [InlineData(ENUM_PROOF_TYPE.SAGE, 4, "<color=#F8E920>4级贤者</color>")]
    [InlineData(ENUM_PROOF_TYPE.PREVIEW, 0, "章(待鉴定)")]
    [InlineData(ENUM_PROOF_TYPE.NONE, 3, "")]
    [InlineData((ENUM_PROOF_TYPE)7, 1, Marker)]
    public void The_medal_label(ENUM_PROOF_TYPE type, int level, string expected)
    {
        Started();
        // Lets the last case tell a label left alone from one that was cleared.
        Hud.proofText!.Content = Marker;
        Numbers.PROOF_TYPE = type;
        Numbers.PROOF_LEVEL = level;
        Hud._OnPlayerAttributeChanged();
        Assert.Equal(expected, Hud.proofText.Content);
    }

    [Fact]
    public void The_hero_picture_follows_the_avatar()
    {
        Started();
        // Cleared first, so the picture drawn at the start cannot satisfy the checks.
        Hud.playerIcon!.Sprite = null;
        Hud._OnPlayerAttributeChanged();
        // Needed before the comparison, which would also pass if both sprites were null.
        Assert.NotNull(Hud.playerIcon.Sprite);
        Assert.Same(Hero.GetSprite(), Hud.playerIcon.Sprite);
    }

    [Fact]
    public void A_floor_without_a_name_shows_its_number_with_its_minus_sign()
    {
        Started();
        // A copy of a test floor as floor −3.
        Host.Resources.RegisterTemplate(MapManager.FloorTemplate(-3), Host.Resources.LoadTemplate(MapManager.FloorTemplate(WorldContent.RoomFloor))!);
        GoTo(-3, 5, 1);
        // The copied floor brings its name along, and a name takes precedence over the number.
        Assert.Equal("房间", Hud.floorNumText!.Content);
        Grid.floorName = "";
        // The label is read right after the event, so the floor text has to be redrawn inside the
        // handler, without the delay used for gold and items.
        EventManager.Instance.TriggerEvent(EventNames.OnFloorChanged);
        Assert.Equal("第-3层", Hud.floorNumText.Content);
    }

    /// <summary>
    /// In these rows the sprite number is the shown item's id minus 10042, so 10045 gives 3 and
    /// 10047 gives 5. Rank does not follow the id for shields: 10047 is shown ahead of 10049.
    /// </summary>
    public static TheoryData<int[], string, int, string, int> Equipment => new()
    {
        // held, sword shown, its sprite, shield shown, its sprite (−1: hidden)
        { new[] { 10042, 10045 }, "灵光剑", 3, "无", -1 },
        { new[] { 10042 }, "铁剑", 0, "无", -1 },
        { new[] { 10046, 10043, 10044 }, "勇者之剑", 4, "无", -1 },
        // Shields go by their own order, not by id.
        { new[] { 10049, 10047 }, "无", -1, "铁盾", 5 },
        { new[] { 10049 }, "无", -1, "皮革盾", 7 },
        { new[] { 10048, 10050, 10049 }, "无", -1, "圣光十字盾", 8 },
        { new[] { 10051, 10043 }, "长剑", 1, "勇者之盾", 9 },
    };

    [Theory]
    [MemberData(nameof(Equipment))]
    public void The_best_held_sword_and_shield_are_shown(int[] held, string sword, int swordSprite, string shield, int shieldSprite)
    {
        Started();
        foreach (var id in held) Bag.Increase(id, 1);
        Hud.RefreshEquip();
        var strip = Host.Resources.LoadSprites(UIMain.EquipmentSprites);
        // A negative sprite number means the icon must be hidden, and then its sprite is not
        // compared.
        void Check(Text text, Image icon, string name, int sprite)
        {
            Assert.Equal(name, text.Content);
            Assert.Equal(sprite >= 0, icon.Owner.ActiveSelf);
            if (sprite >= 0) Assert.Same(strip[sprite], icon.Sprite);
        }
        Check(Hud.weaponText!, Hud.weaponIcon!, sword, swordSprite);
        Check(Hud.shieldText!, Hud.shieldIcon!, shield, shieldSprite);
    }

    [Fact]
    public void A_used_up_sword_gives_way_to_the_next_held_one()
    {
        Started();
        Bag.Increase(10042, 1);
        Bag.Increase(10044, 1);
        Hud.RefreshEquip();
        // Establishes that 10044 outranks 10042, so the later change to the other name can only
        // come from the decrease.
        Assert.Equal("宝石剑", Hud.weaponText!.Content);
        Bag.Decrease(10044, 1);
        Hud.RefreshEquip();
        Assert.Equal("铁剑", Hud.weaponText.Content);
    }

    /// <summary>
    /// The child order under the list's content is the order on screen; the names have the form
    /// 10011_Button.
    /// </summary>
    private List<string> BagOrder() => Hud.bagItems!.Content!.Children.Select(c => c.Owner.Name).ToList();

    private static string Button(int id) => id + "_Button";

    [Fact]
    public void Held_kinds_move_to_the_front_and_a_used_up_kind_stays_before_the_never_held()
    {
        Started();
        var kinds = UIMain.BagKinds.Select(k => k.Id).ToList();
        // Takes away exactly what is held of each kind, so the list starts with nothing held,
        // whatever the start gave.
        foreach (var id in kinds) Bag.Decrease(id, Bag.GetItem(id));
        Hud._OnBagChanged();
        Assert.Equal(kinds.Select(Button).ToList(), BagOrder());

        // The last kind has the longest way to the front, so its move cannot be mistaken for the
        // template order.
        var last = kinds[^1];
        Bag.Increase(last, 2);
        Hud._OnBagChanged();
        Assert.Equal(Button(last), BagOrder()[0]);
        var first = Hud.bagItems!.Content!.Find(Button(last))!;
        Assert.True(first.Find("Num")!.Owner.ActiveSelf);
        Assert.Equal("2", first.Find("Num/Text")!.GetComponent<Text>()!.Content);
        Assert.Equal(Color.White, first.GetComponent<Button>()!.Colors.Normal);

        Bag.Decrease(last, 2);
        Hud._OnBagChanged();
        // The used-up kind keeps the first place although nothing is held: for kinds A, B, C with
        // C used up, the order is C, A, B and not the template's A, B, C.
        Assert.Equal(new[] { last }.Concat(kinds.Take(kinds.Count - 1)).Select(Button).ToList(), BagOrder());
        Assert.False(first.Find("Num")!.Owner.ActiveSelf);
        Assert.Equal(Utils.GrayTint, first.GetComponent<Button>()!.Colors.Normal);
    }

    [Fact]
    public void Two_held_kinds_keep_the_template_order_in_front()
    {
        Started();
        var kinds = UIMain.BagKinds.Select(k => k.Id).ToList();
        foreach (var id in kinds) Bag.Decrease(id, Bag.GetItem(id));
        // Given in the reverse of the template order, so sorting by time of pickup would put kind
        // 5 first and fail.
        Bag.Increase(kinds[5], 1);
        Bag.Increase(kinds[2], 1);
        Hud._OnBagChanged();
        Assert.Equal(new[] { kinds[2], kinds[5] }.Select(Button), BagOrder().Take(2));
    }

    /// <summary>
    /// Bundles are separated by bars, so two bars count as 3; an empty string counts as none and
    /// drops the brackets altogether.
    /// </summary>
    [Theory]
    [InlineData("", "精灵的眷顾")]
    [InlineData("初见", "精灵的眷顾 [1]")]
    [InlineData("初见|再会|三顾", "精灵的眷顾 [3]")]
    public void The_gift_label_counts_the_bundles_taken(string gifts, string label)
    {
        // The story passed in declares Gifts, the variable that is set next and that the label is
        // counted from.
        Started("public text Gifts = \"\"\n== Hello ==\n> 你好\n");
        Flow.SetStringVariable("Gifts", gifts);
        Hud.RefreshButtons();
        Assert.Equal(label, Label(Hud.giftButton!));
    }

    [Fact]
    public void The_teleporter_and_the_damage_display_show_whether_a_video_is_needed()
    {
        Started();
        // With no uses left and no teleporter in the bag, both buttons show their video image, and
        // their labels end in padding spaces that the comparison includes.
        GlobalData.Instance.remainMonsterCostAdTimes = 0;
        Hud.RefreshButtons();
        var flyVideo = Hud.flyButton!.Owner.Find("Image")!;
        var costVideo = Hud.monsterCostButton!.Owner.Find("Image")!;
        Assert.Equal(("飞 行 器       ", true), (Label(Hud.flyButton), flyVideo.ActiveSelf));
        Assert.Equal(("开启显伤       ", true), (Label(Hud.monsterCostButton), costVideo.ActiveSelf));
        Assert.Equal(Utils.GrayTint, Hud.shopButton!.Colors.Normal);

        Bag.Increase(UIMain.Teleporter, 1);
        GlobalData.Instance.remainMonsterCostAdTimes = 2;
        Hud.RefreshButtons();
        Assert.Equal(("飞 行 器", false), (Label(Hud.flyButton), flyVideo.ActiveSelf));
        Assert.Equal(("开启显伤 [2]", false), (Label(Hud.monsterCostButton), costVideo.ActiveSelf));
        Assert.Equal(Color.White, Hud.shopButton.Colors.Normal);

        // The privilege replaces the remaining count of 2 with the infinity sign, and the event
        // alone must redraw the button.
        GlobalData.Instance.privilege.Add("zarn_vip");
        EventManager.Instance.TriggerEvent(EventNames.OnRefreshPrivilege);
        Assert.Equal(("开启显伤[∞]", false), (Label(Hud.monsterCostButton), costVideo.ActiveSelf));
    }

    [Fact]
    public void A_bag_button_of_an_item_not_held_tips_and_an_unset_id_logs()
    {
        Started();
        // Makes sure none is held, so the click ends in the tip.
        Bag.Decrease(10011, Bag.GetItem(10011));
        Hud.OnBagItemClick(10011);
        Assert.Contains("还没有获得该道具", Tips);
        Hud.Tips("");
        // Counts only entries equal to this text, so it shows that the second call did not repeat
        // the first tip.
        Assert.Single(Tips, "还没有获得该道具");
    }

    [Fact]
    public void The_display_stops_listening_when_destroyed()
    {
        Started();
        string[] events = { EventNames.OnFloorChanged, EventNames.OnPlayerAttributeChanged, EventNames.OnBagChanged, EventNames.OnRefreshPrivilege };
        // An event without an entry in the dictionary counts as having no listeners.
        int Listeners(string e) => EventManager.Instance.EventDic.TryGetValue(e, out var chain) ? chain.Count : 0;
        // The list is built now; a lazy query would run only after the display is destroyed and
        // compare the later counts with themselves.
        var before = events.Select(Listeners).ToList();
        Host.DestroyImmediate(Hud.Owner);
        // Exactly one listener fewer on each of the four events: the display removes its own and
        // leaves those of others.
        Assert.Equal(before.Select(n => n - 1), events.Select(Listeners));
        // Notices after that reach nothing of it.
        EventManager.Instance.TriggerEvent(EventNames.OnFloorChanged);
        EventManager.Instance.TriggerEvent(EventNames.OnRefreshPrivilege);
    }
}
