/*
 * Drives the live game scene to check what a pickup gives and what using a bag item does. The base
 * constructor starts the story and puts the hero at (7, 5), so the cells used here are chosen
 * around that spot. A pickup test builds an Item, fills its fields and then lets the hero collide
 * with it. A use test usually stocks the bag, may turn the hero, calls UseItem and answers the
 * confirm box if one opens. Results are read from the numbers, bag, tips, log and map, sometimes
 * frames later because removals and locks take time.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Game.Tests.World;

namespace Tower.Game.Tests.Rules;

/// <summary>Pickups into the bag and the use of bag items, in the game scene's room floor.</summary>
public sealed class BagTests : FightFlowTest
{
    /// <summary>
    /// Ids in the order GainItem announced them. One pickup adds one entry however many units it
    /// holds.
    /// </summary>
    private readonly List<int> gained = new();

    /// <summary>
    /// The base constructor has already started the game when this runs, so gains announced during
    /// the start are not recorded.
    /// </summary>
    public BagTests() => EventManager.Instance.AddEventListener<int>(EventNames.GainItem, OnGainItem);

    private void OnGainItem(int id) => gained.Add(id);

    private BagManager Bag => BagManager.Instance!;

    /// <summary>
    /// The default cell (6, 5) is just left of the hero. The parent "Items" matters because tests
    /// look the object up again as "Items/" plus its name. The component comes back without
    /// contents; the caller sets them before the collision.
    /// </summary>
    private Item NewItem(string name = "Pickup", int x = 6, int y = 5)
    {
        var o = Host.CreateObject(name, Map.Find("Items")!.Transform);
        o.Tag = "Item";
        o.Transform.Position = new Vector3(Utils.GridToXY(new Vector2Int(x, y)), 0f);
        return o.AddComponent<Item>();
    }

    // Achievements earned by what the bag gains tip too; these tests watch the item's own.
    private List<string> ItemTips => Tips.Where(t => !t.StartsWith("恭喜达成成就")).ToList();

    /// <summary>
    /// Fails both when no box is open and when more than one is, so it also checks that a question
    /// is asked once.
    /// </summary>
    private UIConfirmBox Box() => Assert.Single(Host.FindComponents<UIConfirmBox>());

    private bool Logged(string text) => Host.Log.Recent.Any(l => l.Text.Contains(text));

    // ---- pickups

    [Theory]
    [InlineData(3, 2, 0, 10001, 6, 0, 3)]
    [InlineData(1, 0, -4, 0, 0, 0, 0)] // a negative bonus changes nothing
    [InlineData(2, 0, 3, 0, 0, 6, 0)]
    public void A_pickup_multiplies_its_bonuses_and_bag_count_by_its_units(int num, int atk, int def, int itemId, int atkGain, int defGain, int keys)
    {
        // Gains are measured against these starting values, so the test does not depend on what
        // the hero or the bag begins with. In the first row 3 units of attack 2 give 6 and 3 units
        // of item 10001 give 3 keys.
        int atk0 = Numbers.ATK, def0 = Numbers.DEF, keys0 = Bag.GetItem(10001);
        var item = NewItem();
        (item.NUM, item.ATK, item.DEF, item.ITEMID) = (num, atk, def, itemId);
        item.OnCollided();
        Assert.Equal((atk0 + atkGain, def0 + defGain, keys0 + keys), (Numbers.ATK, Numbers.DEF, Bag.GetItem(10001)));
        // A pickup of 3 units is still announced once, and a pickup with item id 0 is not
        // announced at all.
        Assert.Equal(itemId > 0 ? new[] { itemId } : Array.Empty<int>(), gained.ToArray());
    }

    [Fact]
    public void A_pickup_tips_sounds_runs_its_block_and_goes_a_tenth_of_a_second_later_once()
    {
        // The object's name selects the story block: "Picked" leads to Picked_GAIN, which sets
        // MARK to 4. Renaming the object would leave MARK at 0.
        var item = NewItem("Picked");
        (item.HP, item.tips, item.TRIGGER_EVENT) = (200, "生命 +200", true);
        item.gainAudio = Host.Resources.LoadClip("Audio/item");
        int hp = Numbers.HP;
        item.OnCollidedEnter();
        // A second contact while the object is still on the map must give nothing: the hit points
        // rise by 200, not 400, and the tip appears once.
        item.OnCollided();
        Assert.Equal(hp + 200, Numbers.HP);
        Assert.Single(Tips, "生命 +200");
        Assert.True(Host.Audio.Find(item.gainAudio!)!.IsPlaying);
        Run.Frames(3);
        Assert.Equal(4, Mark);
        // The object outlives its collection by this delay, which is why the repeated contact
        // above has to be ignored by the item itself.
        Run.Seconds(Item.RemoveDelay);
        Assert.Null(Map.Find("Items/Picked"));
    }

    [Fact]
    public void Walking_over_a_key_picks_it_up_on_the_way()
    {
        // The hero walks from (7, 5) along row 5 and must end on the tapped cell, so collecting
        // Key1 may not stop the walk.
        int keys = Bag.GetItem(10001);
        TapCell(2, 5);
        WalkTrace();
        Assert.Equal(new Vector2Int(2, 5), HeroCell);
        Assert.Equal(keys + 1, Bag.GetItem(10001));
        Run.Seconds(Item.RemoveDelay);
        Assert.Null(Map.Find("Items/Key1"));
    }

    [Fact]
    public void An_item_with_nothing_in_it_is_reported_and_stays_in_play()
    {
        // The message about missing contents is already logged when NewItem returns, before the
        // hero touches the object. Touching it still takes it off the map within 0.2 seconds.
        var item = NewItem("Empty");
        Assert.True(Logged("ITEM CONFIG ERROR. NAME: Empty"));
        item.OnCollided();
        Run.Seconds(0.2f);
        Assert.Null(Map.Find("Items/Empty"));
    }

    [Fact]
    public void A_picked_up_sword_refreshes_the_margins_and_one_added_by_count_waits()
    {
        // Starts from freshly computed margins. Increase alone then leaves ATK_Addition at 0
        // although a sword is in the bag; the margin moves when the next sword is collected
        // through OnCollided.
        Numbers.RefreshAddtions();
        Bag.Increase(10042, 1);
        Assert.Equal(0, Numbers.ATK_Addition);
        var sword = NewItem();
        sword.ITEMID = 10043;
        sword.OnCollided();
        Assert.Equal(30, Numbers.ATK_Addition);
        var shield = NewItem("Shield", 6, 6);
        shield.ITEMID = 10047;
        shield.OnCollided();
        Assert.Equal(20, Numbers.DEF_Addition);
        // Sword 10042 asks for a rating when it is picked up, but here it came through Increase,
        // so no box may be open.
        Assert.Empty(Host.FindComponents<UIConfirmBox>());
    }

    /// <summary>
    /// A group that is empty or only spaces leaves the second line out of the text. A real one is
    /// appended after a line break.
    /// </summary>
    [Theory]
    [InlineData("", "哇，你的攻击力大幅提升了。如果觉得好，请给开发者一个评分吧！谢谢")]
    [InlineData("  ", "哇，你的攻击力大幅提升了。如果觉得好，请给开发者一个评分吧！谢谢")]
    [InlineData("614027", "哇，你的攻击力大幅提升了。如果觉得好，请给开发者一个评分吧！谢谢\n有任何问题请加QQ群：614027")]
    public void The_first_sword_asks_for_a_rating_and_names_the_support_group_only_when_there_is_one(string group, string text)
    {
        // The settings are static and outlive this test, so the old object is put back in the
        // finally block even when an assertion fails. Otherwise later tests would run with this
        // group.
        var saved = GameSettings.Current;
        GameSettings.Current = new GameSettings { SupportGroup = group };
        try
        {
            var sword = NewItem();
            sword.ITEMID = 10042;
            sword.OnCollided();
            Assert.Equal(10, Numbers.ATK_Addition);
            Assert.Equal(text, Box().contentText!.Content);
        }
        finally { GameSettings.Current = saved; }
    }

    /// <summary>
    /// Either medal moves a hero without a profession from NONE to PREVIEW. A hero who is already
    /// TYRANT keeps that, and an ordinary item such as 10001 leaves NONE alone.
    /// </summary>
    [Theory]
    [InlineData(10058, ENUM_PROOF_TYPE.NONE, ENUM_PROOF_TYPE.PREVIEW)]
    [InlineData(10052, ENUM_PROOF_TYPE.NONE, ENUM_PROOF_TYPE.PREVIEW)]
    [InlineData(10058, ENUM_PROOF_TYPE.TYRANT, ENUM_PROOF_TYPE.TYRANT)]
    [InlineData(10001, ENUM_PROOF_TYPE.NONE, ENUM_PROOF_TYPE.NONE)]
    public void A_medal_opens_the_profession_preview(int itemId, ENUM_PROOF_TYPE before, ENUM_PROOF_TYPE after)
    {
        Numbers.PROOF_TYPE = before;
        var medal = NewItem();
        medal.ITEMID = itemId;
        medal.OnCollided();
        Assert.Equal(after, Numbers.PROOF_TYPE);
    }

    [Fact]
    public void Removing_every_key_leaves_an_entry_of_zero()
    {
        // Tops the count up to exactly 3 whatever the bag held. Asking for 4 is then refused
        // without taking a part, which the successful removal of all 3 on the next step proves.
        Bag.Increase(10002, 3 - Bag.GetItem(10002));
        Assert.False(Bag.Decrease(10002, 4));
        Assert.True(Bag.Decrease(10002, 3));
        Assert.True(Bag.items!.ContainsKey(10002));
        Assert.Equal(0, Bag.GetItem(10002));
    }

    // ---- item use

    [Fact]
    public void Using_an_item_not_held_only_logs()
    {
        Bag.UseItem(10005, false);
        Assert.True(Logged("没有该道具，itemid: 10005"));
        Assert.Empty(ItemTips);
    }

    /// <summary>
    /// These items only show a tip when used. The final count of exactly 1 shows that nothing was
    /// spent, and also relies on the bag starting without them.
    /// </summary>
    [Theory]
    [InlineData(10005, "魔法之匙，用于打开17层的密室")]
    [InlineData(10015, "这把锄头似乎是2层的小偷丢失的")]
    [InlineData(10016, "宝石锄头，地下22层应该有人知道这个东西怎么用")]
    [InlineData(10017, "不再惧怕熔岩")]
    [InlineData(10022, "死亡后以2000生命复活")]
    [InlineData(10052, "镶有黑珍珠的章")]
    [InlineData(10058, "镶有红宝石的章")]
    [InlineData(10059, "镶有钻石的章")]
    [InlineData(10065, "魔法师的防御力被减少勇士防御1/3的数值")]
    public void Tools_describe_themselves_and_stay(int itemId, string tip)
    {
        Bag.Increase(itemId, 1);
        Bag.UseItem(itemId, false);
        Assert.Equal(new[] { tip }, ItemTips);
        Assert.Equal(1, Bag.GetItem(itemId));
    }

    /// <summary>
    /// A cure is spent only when its own status is on: 10038 for poison, 10039 for weakness.
    /// Otherwise the item describes itself and stays, as in the third row, where a weakened hero
    /// tries the antidote.
    /// </summary>
    [Theory]
    [InlineData(10038, true, false, "中毒状态已解除", 0)]
    [InlineData(10038, false, false, "解毒药水，用于解除中毒状态", 1)]
    [InlineData(10038, false, true, "解毒药水，用于解除中毒状态", 1)]
    [InlineData(10039, false, true, "衰弱状态已解除", 0)]
    [InlineData(10039, false, false, "火酒，用于解除衰弱状态", 1)]
    public void Antidote_and_fire_wine_cure_their_own_status_only(int itemId, bool poisoned, bool weakened, string tip, int left)
    {
        (Numbers.POISON, Numbers.WEEK) = (poisoned, weakened);
        Bag.Increase(itemId, 1);
        Bag.UseItem(itemId, false);
        Assert.Equal(new[] { tip }, ItemTips);
        Assert.Equal(left, Bag.GetItem(itemId));
        // The status that belongs to the item is off at the end in all rows: cured in the first
        // and fourth, never set in the others.
        Assert.False(itemId == 10038 ? Numbers.POISON : Numbers.WEEK);
    }

    /// <summary>
    /// Nothing is spent or gained until the box is answered. OK turns 700 into 1400, uses the item
    /// and tips the 700 gained; Cancel leaves both the hit points and the item.
    /// </summary>
    [Theory]
    [InlineData(true, 1400, 0)]
    [InlineData(false, 700, 1)]
    public void Holy_water_doubles_the_hit_points_once_confirmed(bool ok, int hp, int left)
    {
        Numbers.HP = 700;
        Bag.Increase(10041, 1);
        Bag.UseItem(10041, false);
        var box = Box();
        Assert.Equal("确定要喝掉圣水吗？会让你生命力翻倍", box.contentText!.Content);
        if (ok) box.OnClickOk(); else box.OnClickCancel();
        Assert.Equal((hp, left), (Numbers.HP, Bag.GetItem(10041)));
        Assert.Equal(ok, Tips.Contains("生命 +700"));
    }

    /// <summary>
    /// The last column is only compared with zero: the first two panels must be open when UseItem
    /// returns, while UIFly must still be closed then and open within two frames.
    /// </summary>
    [Theory]
    [InlineData(10011, nameof(UIHandbook), 0)]
    [InlineData(10012, nameof(UINotepad), 0)]
    [InlineData(10013, nameof(UIFly), 1)]
    public void The_handbook_notepad_and_teleporter_open_their_panels(int itemId, string panel, int framesLater)
    {
        bool Opened() => UIManager.Instance!.Owner.GetComponentsInChildren<Component>().Any(c => c.GetType().Name == panel);
        Bag.UseItem(itemId, true);
        Assert.Equal(framesLater == 0, Opened());
        Run.Frames(2);
        Assert.True(Opened());
    }

    /// <summary>
    /// Turns the hero on the spot without a step. From (7, 5), direction 2 looks at the slime on
    /// (8, 5) and direction 3 at (7, 6).
    /// </summary>
    private void Face(int direction) => Hero.moveableObj!.direction = direction;

    [Theory]
    [InlineData(3)] // (7, 6): nothing there
    [InlineData(7)] // no direction: cell (0, 0), a wall
    public void The_slime_proof_needs_a_monster_ahead(int direction)
    {
        Bag.Increase(BagManager.SlimeProof, 1);
        Face(direction);
        Bag.UseItem(BagManager.SlimeProof, false);
        Assert.Equal(new[] { BagManager.NoMonsterAheadTips }, ItemTips);
        Assert.Equal(1, Bag.GetItem(BagManager.SlimeProof));
    }

    [Fact]
    public void The_slime_proof_facing_a_wall_is_not_used()
    {
        GoTo(WorldContent.RoomFloor, 1, 5);
        Bag.Increase(BagManager.SlimeProof, 1);
        Face(1);
        Bag.UseItem(BagManager.SlimeProof, false);
        Assert.Equal(new[] { BagManager.NoMonsterAheadTips }, ItemTips);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_slime_proof_turns_the_monster_ahead_into_a_slime(bool ok, bool changed)
    {
        // With the princess already unmasked, spending the last proof adds no warning, so the
        // question can be compared as a whole.
        Flow.SetBooleanVariable(BagManager.PrincessUnmaskedVariable, true);
        Bag.Increase(BagManager.SlimeProof, 1);
        Face(2);
        Bag.UseItem(BagManager.SlimeProof, false);
        var box = Box();
        Assert.Equal("要把 绿史莱姆 变成史莱姆吗？", box.contentText!.Content);
        // Read before the answer to show that the change is not a rewarded defeat: experience
        // stays the same while Slime1 gives way to one monster 20033 on the same cell.
        int exp = Numbers.EXP;
        if (ok) box.OnClickOk(); else box.OnClickCancel();
        Run.Frames(10);
        Assert.Equal(!changed, Map.Find("Monsters/Slime1") is not null);
        var slimes = Map.GetAllMonsters().Where(m => m.monsterId == 20033).ToList();
        Assert.Equal(changed ? 1 : 0, slimes.Count);
        if (changed) Assert.Equal(new Vector2Int(8, 5), Utils.XYtoGrid(slimes[0].Transform.Position));
        Assert.Equal((changed ? 0 : 1, exp), (Bag.GetItem(BagManager.SlimeProof), Numbers.EXP));
    }

    /// <summary>
    /// The warning needs both conditions, a single proof left and the princess not yet unmasked.
    /// Changing either one removes it.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)] // the last proof while the false princess still hides
    [InlineData(2, false, false)] // one is left for her
    [InlineData(1, true, false)] // she has been unmasked already
    public void The_last_slime_proof_says_what_spending_it_costs(int held, bool unmasked, bool warned)
    {
        Flow.SetBooleanVariable(BagManager.PrincessUnmaskedVariable, unmasked);
        Bag.Increase(BagManager.SlimeProof, held);
        Face(2);
        Bag.UseItem(BagManager.SlimeProof, false);
        var question = "要把 绿史莱姆 变成史莱姆吗？" + (warned ? BagManager.LastSlimeProofWarning : "");
        Assert.Equal(question, Box().contentText!.Content);
    }

    [Fact]
    public void Some_monsters_resist_the_slime_proof()
    {
        // Only the id is changed and the tip still names the green slime, so the refusal depends
        // on monsterId and not on the name.
        Slime.monsterId = 20051;
        Bag.Increase(BagManager.SlimeProof, 1);
        Face(2);
        Bag.UseItem(BagManager.SlimeProof, false);
        Assert.Equal(new[] { "不可把 绿史莱姆 变成史莱姆" }, ItemTips);
        Assert.Empty(Host.FindComponents<UIConfirmBox>());
        Assert.Equal(1, Bag.GetItem(BagManager.SlimeProof));
    }

    [Fact]
    public void The_princess_unmasked_becomes_the_false_princess_slime()
    {
        var princess = Host.Instantiate("Prefabs/NPC/OldMan", Vector3.Zero, Map.Find("NPC")!.Transform)!;
        // The name marks this NPC as the princess; the prefab is that of an old man. The position
        // must be set before the grid is rebuilt, so that she is found on the cell the hero faces.
        princess.Name = BagManager.PrincessName;
        princess.Transform.Position = new Vector3(Utils.GridToXY(new Vector2Int(7, 6)), 0f);
        Grid.DoRefresh();
        EventManager.Instance.AddEventListener(EventNames.OnFightFakePrincess, OnFight);
        Bag.Increase(BagManager.SlimeProof, 1);
        Face(3);
        Bag.UseItem(BagManager.SlimeProof, false);
        var box = Box();
        // No warning is added to the question here, although the only proof held is about to be
        // spent on her.
        Assert.Equal("要把 公主 变成史莱姆吗？", box.contentText!.Content);
        box.OnClickOk();
        Run.Frames(10);
        Assert.Null(Map.Find("NPC/" + BagManager.PrincessName));
        // She turns into monster 20038 under a fixed object name, not into the 20033 that the
        // green slime becomes.
        Assert.Equal(20038, Map.Find("Monsters/Floor-25_Slime")!.GetComponent<Monster>()!.monsterId);
        Assert.Equal((1, 0), (fought, Bag.GetItem(BagManager.SlimeProof)));
    }

    private int fought;

    private void OnFight() => fought++;

    /// <summary>
    /// The door's eventName decides whether the anywhere door can open it, so the same yellow
    /// prefab serves both kinds. Callers rebuild the grid once their doors stand.
    /// </summary>
    private SceneObject NewDoor(string name, int x, int y, DoorEvents rule)
    {
        var door = Host.Instantiate("Prefabs/Door/Yellow", Vector3.Zero, Map.Find("Doors")!.Transform)!;
        door.Name = name;
        door.Transform.Position = new Vector3(Utils.GridToXY(new Vector2Int(x, y)), 0f);
        door.GetComponent<Door>()!.eventName = rule;
        return door;
    }

    [Fact]
    public void The_anywhere_door_opens_every_such_door_beside_the_hero_for_one_item()
    {
        // All three doors touch the hero's cell (7, 5). The two with the matching rule open
        // together for one item, so the count goes from 2 to 1, and the plain one stays shut.
        NewDoor("Magic1", 6, 5, DoorEvents.NEED_ANYWHERE_DOOR);
        NewDoor("Magic2", 7, 6, DoorEvents.NEED_ANYWHERE_DOOR);
        NewDoor("Plain", 7, 4, DoorEvents.NONE);
        // An inactive object named after a door plus "_OPENED" is switched on when that door
        // opens. Magic2 has no such partner and must open all the same.
        var opened = Host.CreateObject("Magic1_OPENED", Map.Find("Doors")!.Transform);
        opened.SetActive(false);
        Grid.DoRefresh();
        Bag.Increase(BagManager.AnywhereDoor, 2);
        Bag.UseItem(BagManager.AnywhereDoor, false);
        Assert.Equal(1, Game.LockCount);
        Run.Frame();
        Assert.Null(Map.Find("Doors/Magic1"));
        Assert.Null(Map.Find("Doors/Magic2"));
        Assert.NotNull(Map.Find("Doors/Plain"));
        Assert.True(opened.ActiveSelf);
        Assert.Equal(1, Bag.GetItem(BagManager.AnywhereDoor));
        Assert.Empty(ItemTips);
        Run.Frames(BagManager.AnywhereDoorFrames);
        Assert.Equal(0, Game.LockCount);
    }

    [Fact]
    public void The_anywhere_door_with_no_door_beside_does_nothing_but_hold_the_hero()
    {
        Bag.Increase(BagManager.AnywhereDoor, 1);
        Bag.UseItem(BagManager.AnywhereDoor, false);
        Assert.Equal(new[] { BagManager.NothingHappenedTips }, ItemTips);
        Assert.Equal(1, Bag.GetItem(BagManager.AnywhereDoor));
        // Brackets the release: the lock is still held two frames before the full wait and is gone
        // one frame after it. The hero is held even though no door opened and no item was spent.
        Run.Frames(BagManager.AnywhereDoorFrames - 2);
        Assert.Equal(1, Game.LockCount);
        Run.Frames(3);
        Assert.Equal(0, Game.LockCount);
    }

    [Fact]
    public void Two_anywhere_doors_in_a_row_each_give_their_lock_back()
    {
        // One item is enough for two uses, because a use without a door beside the hero does not
        // spend it. The second starts five frames after the first, so both locks overlap and must
        // be returned separately.
        Bag.Increase(BagManager.AnywhereDoor, 1);
        Bag.UseItem(BagManager.AnywhereDoor, false);
        Run.Frames(5);
        Bag.UseItem(BagManager.AnywhereDoor, false);
        Assert.Equal(2, Game.LockCount);
        Run.Frames(BagManager.AnywhereDoorFrames + 6);
        Assert.Equal(0, Game.LockCount);
    }
}
