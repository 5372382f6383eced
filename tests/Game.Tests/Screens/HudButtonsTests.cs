/*
 * Presses the HUD's feature buttons by calling their handlers on Hud, then reads the outcome from
 * open panels, tips, button labels and the host's log. Videos are counted by the line logged for
 * each request, and the reward arrives some frames later through a callback, so tests run frames
 * between a press and its effect. The quick save tests go through the slot files on disk, and a
 * load replaces the run only after its confirm box is accepted. Counts read from the log add up
 * over a whole test, even across a scene load.
 */
using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The display's feature buttons: the video gates, the quick saves, the explanations and the cheat mode.</summary>
public sealed class HudButtonsTests : PanelTest
{
    /// <summary>
    /// Counts exact log lines, so it gives the total since the test began and not the requests of
    /// the last press.
    /// </summary>
    private int VideoRequests => Host.Log.Recent.Count(l => l.Text == "Show AD !!!");

    /// <summary>
    /// Searched anew at each use: it is null while no box is open, and after a close it never hands
    /// back the old one.
    /// </summary>
    private UIConfirmBox? Box => Open<UIConfirmBox>();

    private SceneObject Button(string name) => Hud.Owner.Find(name)!;

    private bool BadgeShown(string name) => Button(name).Find("Image")!.ActiveSelf;

    [Theory]
    // floor, teleporter refused, quick shop refused
    [InlineData(5, false, false)]
    [InlineData(10, true, true)]
    [InlineData(20, true, true)]
    [InlineData(-25, true, true)]
    [InlineData(101, true, false)]
    [InlineData(105, true, true)]
    [InlineData(108, true, true)]
    public void The_teleporter_and_the_quick_shop_refuse_their_floors(int floor, bool flyRefused, bool shopRefused)
    {
        Started();
        // With the teleporter in the bag, neither button can refuse for want of it, so any refusal
        // comes from the floor.
        Bag.Increase(UIMain.Teleporter, 1);
        AddFloorAndGo(floor);

        Hud.Fly();
        Run.Frames(2);
        // The panel and the tip must agree. On floor 101 the teleporter is refused, so no panel
        // opens and the tip appears, while the quick shop opens without its tip.
        Assert.Equal(flyRefused, Open<UIFly>() is null);
        Assert.Equal(flyRefused, Tips.Contains("飞行器好像失效了"));
        // Closes the fly panel where it opened, so the quick shop is tried over a bare floor in
        // every case.
        if (Open<UIFly>() is { } fly) fly.Close();
        Run.Frame();

        Hud.QuickShop();
        Run.Frame();
        Assert.Equal(shopRefused, Open<UIQuickShop>() is null);
        Assert.Equal(shopRefused, Tips.Contains("当前楼层不可使用快捷商店"));
        Assert.Equal(0, VideoRequests);
    }

    [Fact]
    public void The_quick_shop_opens_only_with_the_teleporter_and_never_asks_for_a_video()
    {
        Started();
        Hud.QuickShop();
        Run.Frame();
        Assert.Null(Open<UIQuickShop>());
        Assert.Equal("获得飞行器后开启", Tips[0]);

        Bag.Increase(UIMain.Teleporter, 1);
        Hud.QuickShop();
        Run.Frame();
        Assert.NotNull(Open<UIQuickShop>());
        // The callback reports a reward although no video was requested: the quick shop takes the
        // rewarded path directly.
        Assert.True(Logged("ShowQuickShopCallback , isRewarded: True"));
        Assert.True(Logged("[Stat] Event: clickQuickShopNoAD"));
        Assert.Equal(0, VideoRequests);
    }

    [Fact]
    public void Without_the_teleporter_a_video_unlocks_it_until_the_scene_loads_again()
    {
        Started();
        Assert.True(BadgeShown("FlyButton"));
        Hud.Fly();
        // The request is counted before any frame has run; the reward, the panel and the new label
        // come only with the frames below.
        Assert.Equal(1, VideoRequests);
        Assert.True(Logged("[Stat] Event: clickFly"));
        Run.Frames(3);
        Assert.True(Logged("FlyCallback , isRewarded: True"));
        Assert.True(Map.hasGetFlyTools);
        Assert.NotNull(Open<UIFly>());
        Assert.Equal("飞 行 器", Label(Button("FlyButton")));
        Assert.False(BadgeShown("FlyButton"));

        Open<UIFly>()!.Close();
        Run.Frame();
        Hud.Fly();
        Run.Frames(2);
        Assert.NotNull(Open<UIFly>());
        // Still 1: hasGetFlyTools, set by the first reward, lets the second press through without
        // another video.
        Assert.Equal(1, VideoRequests);

        Host.LoadSceneNow(GameScene.Name);
        Run.Seconds(0.2f);
        Assert.False(Map.hasGetFlyTools);
        Assert.True(BadgeShown("FlyButton"));
        Hud.Fly();
        // The load cleared the flag but not the log, so this second request brings the total to 2.
        Assert.Equal(2, VideoRequests);
    }

    [Fact]
    public void One_video_pays_for_three_taps_of_the_damage_display()
    {
        Started();
        Assert.Equal("开启显伤       ", Label(Button("MonsterCostButton")));
        Hud.ShowMonsterCost();
        Assert.Equal(1, VideoRequests);
        Assert.True(Logged("[Stat] Event: clickMonsterCost"));
        // Nothing is drawn on the press itself; the labels wait for the reward.
        Assert.Null(Map.Find("MonstersCost"));
        Run.Frames(2);
        Assert.True(Map.hasShowMonsterCost);
        Assert.NotNull(Map.Find("MonstersCost/Cost_Floor0_Slime1"));
        // A reward buys three showings and the waiting press uses the first at once, which leaves
        // 2. The two presses below bring it to 0, and the fourth must ask again.
        Assert.Equal(2, GlobalData.Instance.remainMonsterCostAdTimes);
        Assert.Equal("开启显伤 [2]", Label(Button("MonsterCostButton")));
        Assert.False(BadgeShown("MonsterCostButton"));

        Hud.ShowMonsterCost();
        Hud.ShowMonsterCost();
        Assert.Equal(1, VideoRequests);
        Assert.Equal(0, GlobalData.Instance.remainMonsterCostAdTimes);
        Assert.Equal("开启显伤       ", Label(Button("MonsterCostButton")));
        Assert.True(BadgeShown("MonsterCostButton"));

        Hud.ShowMonsterCost();
        Assert.Equal(2, VideoRequests);
    }

    [Fact]
    public void An_account_free_of_adverts_never_sees_a_video()
    {
        AdFree();
        Started();
        // Four presses are one more than a single video pays for, so a count that still ran down
        // would show up as a request.
        for (int i = 0; i < 4; i++) Hud.ShowMonsterCost();
        Hud.Fly();
        Run.Frames(2);
        Assert.Equal(0, VideoRequests);
        Assert.NotNull(Open<UIFly>());
        Assert.True(Map.hasShowMonsterCost);
        Assert.Equal("开启显伤[∞]", Label(Button("MonsterCostButton")));
        Assert.False(BadgeShown("MonsterCostButton"));
        Assert.False(BadgeShown("FlyButton"));
    }

    [Fact]
    public void With_the_labels_on_a_change_of_the_heros_numbers_recomputes_them()
    {
        Started();
        // Passing true stands for a finished video, which switches the labels on without going
        // through a request.
        Hud.ShowMonsterCostCallback(true);
        var label = Map.Find("MonstersCost/Cost_Floor0_Slime1")!.GetComponent<UIMonsterCost>()!;
        // Makes sure the slime does hurt him at first, otherwise the zero below would prove
        // nothing.
        Assert.NotEqual("<color=green>0</color>", label.numText!.Content);

        // Strong enough that the slime cannot hurt him any more.
        Numbers.AddDEF(1000);
        // The new numbers reach the label through a later recomputation, so some time has to pass
        // before it is read.
        Run.Seconds(0.2f);
        Assert.Equal("<color=green>0</color>", label.numText.Content);
    }

    [Fact]
    public void The_tenth_tap_on_the_hidden_trigger_asks_for_the_cheat_mode()
    {
        Started();
        // Nine presses must stay silent and the tenth opens the box. The same count is repeated
        // after the cancel, which shows that it starts again from zero.
        for (int i = 0; i < 9; i++) Hud.Debugger();
        Run.Frame();
        Assert.Null(Box);
        Hud.Debugger();
        Run.Frame();
        Assert.Equal("要进入作弊模式吗？最终成绩将不会进入名人堂", Box!.contentText!.Content);
        Box.OnClickCancel();
        // Waits until the cancelled box is gone, or the null check after the next nine presses
        // would find the old one.
        Run.Seconds(0.5f);
        Assert.False(GameManager.DEBUG);

        for (int i = 0; i < 9; i++) Hud.Debugger();
        Run.Frame();
        Assert.Null(Box);
        Hud.Debugger();
        Run.Frame();
        // Taken just before the box is accepted, so the differences are the cheat's alone. The bag
        // counts have no names in the tuple and are read as Item5 to Item8, in the order of the
        // GetItem calls.
        var before = (Numbers.GOLD, Numbers.HP, Numbers.ATK, Numbers.DEF, Bag.GetItem(10001), Bag.GetItem(10002), Bag.GetItem(10003), Bag.GetItem(10017));
        Box!.OnClickOk();
        Assert.True(GameManager.DEBUG);
        Assert.Equal((before.GOLD + 10000, before.HP + 10000, before.ATK + 100, before.DEF + 100),
            (Numbers.GOLD, Numbers.HP, Numbers.ATK, Numbers.DEF));
        Assert.Equal((before.Item5 + 10, before.Item6 + 10, before.Item7 + 10, before.Item8 + 1),
            (Bag.GetItem(10001), Bag.GetItem(10002), Bag.GetItem(10003), Bag.GetItem(10017)));
        Assert.Equal("----- DEBUG -----", Tips[0]);
    }

    [Fact]
    public void A_quick_load_resumes_at_the_cell_of_the_quick_save()
    {
        Started();
        GoTo(WorldContent.RoomFloor, 2, 3);
        Hud.FastSave();
        Assert.Equal("快速存档成功", Tips[0]);
        Assert.True(Saves.Exists(UIMain.FastSaveSlot));
        Assert.True(Logged("[Stat] Event: clickFastSave"));
        // Moves to another floor and cell after saving, so that returning to (2, 3) can only come
        // from the slot.
        GoTo(WorldContent.TableFloor, 0, 10);

        Hud.FastLoad();
        Run.Frame();
        Assert.Equal("确认要读取快速存档吗？", Box!.contentText!.Content);
        Box.OnClickOk();
        Run.Frames(3);
        Assert.Equal((WorldContent.RoomFloor, new Vector2Int(2, 3)), (Map.curFloorNum, HeroCell));
        Assert.True(Logged("[Stat] Event: clickFastLoad"));
    }

    [Fact]
    public void Without_a_quick_save_a_quick_load_resumes_the_run_as_last_written()
    {
        Started();
        // Leaving floor 0 wrote the run with the hero at the entrance.
        GoTo(WorldContent.RoomFloor, 2, 3);
        // No quick save was made, yet the button still asks. Accepting falls back to the run's own
        // save, so the hero's place on the room floor is lost.
        Hud.FastLoad();
        Run.Frame();
        Box!.OnClickOk();
        Run.Frames(3);
        Assert.Equal((0, new Vector2Int(5, 0)), (Map.curFloorNum, HeroCell));
    }

    [Fact]
    public void Cancelling_the_quick_load_changes_nothing()
    {
        Started();
        // Keeps the present HUD object: finding the same one at the end shows that the scene was
        // not built again.
        var hud = Hud;
        Hud.FastLoad();
        Run.Frame();
        Box!.OnClickCancel();
        // Thirty frames leave room for a load that was wrongly started to take effect.
        Run.Frames(30);
        Assert.Same(hud, Hud);
        Assert.Equal(0, Game.LockCount);
    }

    [Fact]
    public void A_quick_save_that_cannot_be_written_says_so()
    {
        Started();
        // A file where the slots' folder should be.
        File.WriteAllText(Path.Combine(DataDirectory, "save"), "");
        // The slot's path runs through a plain file, so the write has to fail. The player must see
        // the failure text and no success tip.
        Hud.FastSave();
        Assert.Equal(SaveManager.SaveFailedText, Tips[0]);
        Assert.DoesNotContain("快速存档成功", Tips);
    }

    [Fact]
    public void A_damaged_quick_save_is_reported_and_the_run_goes_on()
    {
        Started();
        Hud.FastSave();
        // The slot exists but cannot be read as a run, which takes the load past the existence
        // check and into the parsing.
        File.WriteAllText(Path.Combine(DataDirectory, "save", UIMain.FastSaveSlot), "not a run");
        var hud = Hud;
        Hud.FastLoad();
        Run.Frame();
        Box!.OnClickOk();
        Run.Frames(3);
        // The quick save put up its own success tip earlier, so the damage message must have come
        // in front of it.
        Assert.Equal(SaveManager.DamagedSlotText, Tips[0]);
        Assert.Same(hud, Hud);
    }

    [Theory]
    [InlineData("weapon", "你的攻击临界是：30\n当你攻击没有超过怪物防御时，如果差距不超过30，仍然能造成1点伤害，否则完全无法造成伤害")]
    [InlineData("shield", "你的防御临界是：5\n当你的防御超过怪物攻击时，如果差距超过5，就可以完美防御普通攻击，否则怪物仍然对你造成1点伤害")]
    [InlineData("helmet", null)]
    public void The_equipment_explains_its_threshold(string type, string? text)
    {
        Started();
        Numbers.ATK_Addition = 30;
        Numbers.DEF_Addition = 5;
        Hud.ShowLinjie(type);
        Run.Frame();
        // A null text means that no box may open, as for the helmet. For the other two, the number
        // set above must appear in both places of the sentence: 30 for the weapon, 5 for the
        // shield.
        Assert.Equal(text, Box?.contentText!.Content);
        if (Box is null) return;
        Assert.Equal(UIConfirmBox.AlertType, Box.type);
        Box.OnClickOk();
        Run.Seconds(0.5f);
        Assert.Null(Box);
    }

    [Theory]
    [InlineData(ENUM_PROOF_TYPE.PREVIEW, "章待鉴定，真男人也可以无章通关")]
    [InlineData(ENUM_PROOF_TYPE.NONE, null)]
    public void A_hero_without_a_profession_gets_no_intro(ENUM_PROOF_TYPE type, string? tip)
    {
        Started();
        Numbers.PROOF_TYPE = type;
        Hud.ShowProofIntro();
        Run.Frame();
        // FirstOrDefault gives null when there are no tips, which is what NONE expects; PREVIEW
        // gets a tip but no page and no lock.
        Assert.Equal(tip, Tips.FirstOrDefault());
        Assert.Equal(0, Game.LockCount);
    }

    [Theory]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 4)]
    [InlineData(ENUM_PROOF_TYPE.BRAVE, 5)]
    [InlineData(ENUM_PROOF_TYPE.SAGE, 3)]
    public void The_medal_opens_its_professions_page_and_the_page_gives_back_only_its_own_lock(ENUM_PROOF_TYPE type, int page)
    {
        Started();
        Numbers.PROOF_TYPE = type;
        Hud.ShowProofIntro();
        Run.Frame();
        var intro = Open<UIIntro>()!;
        // Looks through pages 1 to maxIndex, so it fails both when the wrong page is up and when a
        // second one is.
        Assert.Equal(new[] { page }, Enumerable.Range(1, intro.maxIndex).Where(n => intro.Page(n)!.ActiveSelf));
        Assert.Equal(1, Game.LockCount);
        Assert.False(PadShown);

        // Another holder's lock survives a double press of the page's button.
        Game.SetPlayerCanMove(false);
        intro.Next(page);
        intro.Next(page);
        Run.Frame();
        Assert.False(intro.IsAlive());
        Assert.Equal(1, Game.LockCount);
        Assert.True(PadShown);
    }

    [Theory]
    [InlineData(nameof(UIMain.Menu), UIMain.MenuPath)]
    [InlineData(nameof(UIMain.OnClickHelp), UIMain.HelpPath)]
    [InlineData(nameof(UIMain.Store), UIMain.StorePath)]
    public void A_panel_of_the_others_opens_or_a_press_says_it_is_not_there_yet(string handler, string path)
    {
        Started();
        var before = UIManager.Instance!.Transform.ChildCount;
        // Calls the handler twice by name: where the panel is missing, each press must give a tip
        // while the log mentions the path only once.
        Hud.Owner.CallMethod(handler);
        Hud.Owner.CallMethod(handler);
        Run.Frame();
        // The outcome depends on whether a template is registered for the path. If there is one, a
        // new child under the UI root is enough, and the checks for a missing panel do not apply.
        if (Host.Resources.HasTemplate(path))
        {
            Assert.True(UIManager.Instance!.Transform.ChildCount > before);
            return;
        }
        Assert.Equal(new[] { UIMain.NotReadyTips, UIMain.NotReadyTips }, Tips);
        Assert.Single(Host.Log.Recent, l => l.Text.Contains(path));
        Assert.DoesNotContain(Host.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_store_opens_for_the_run()
    {
        Started();
        Hud.Store();
        Run.Frame();
        Assert.Equal(UIStore.StageGame, Open<UIStore>()!.stage);
    }
}
