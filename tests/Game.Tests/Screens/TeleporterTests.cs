/*
 * Opens UIFly the way a player does, by using the teleporter item, and checks which floors it
 * offers, its preview and the flight. OpenOn builds the floors, places the hero and sets the
 * visited range on Map before the item is used. The panel's datas and buttons run in parallel from
 * the top floor down, and Entry turns a floor number into its button. A first tap chooses a floor
 * and puts its preview in Map.snapshotMap; a second tap, or one on the preview, flies there and
 * closes the panel.
 */
using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The floor teleporter: its list of floors, the preview of the chosen one and the flight.</summary>
public sealed class TeleporterTests : PanelTest
{
    /// <summary>On floor <paramref name="floor"/>, having seen the floors from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private UIFly OpenOn(int floor, int min = -3, int max = 12)
    {
        Started();
        foreach (var n in new[] { floor, 5, 7 }) AddFloor(n);
        GoTo(floor, 5, 5);
        // Set after GoTo, because arriving on a floor can itself change the visited range, as the
        // walking test relies on.
        Map.minFloorNum = min;
        Map.maxFloorNum = max;
        Bag.UseItem(UIMain.Teleporter, true);
        Run.Frames(2);
        return Open<UIFly>()!;
    }

    /// <summary>
    /// The index is the distance below the top floor: with 20 on top, floor 5 is entry 15 and floor
    /// -25 is entry 45.
    /// </summary>
    private static Button Entry(UIFly panel, int floor) => panel.buttons[GameDefine.MaxFloorNum - floor];

    private SceneObject? Selected => UiSystem.For(Host).EventSystem!.CurrentSelected;

    [Fact]
    public void The_list_runs_from_the_top_floor_down_and_only_visited_floors_answer()
    {
        var panel = OpenOn(5);
        Assert.Equal(46, panel.buttons.Count);
        Assert.Equal(Enumerable.Range(0, 46).Select(i => 20 - i), panel.datas);
        Assert.Equal(("Floor_20", "20"), (panel.buttons[0].Owner.Name, Label(panel.buttons[0].Owner)));
        Assert.Equal(("Floor_-25", "-25"), (panel.buttons[45].Owner.Name, Label(panel.buttons[45].Owner)));
        var answering = panel.datas.Where(n => Entry(panel, n).Interactable).ToList();
        // Sixteen floors counted from -3 end at 12, the range OpenOn sets by default; reversed,
        // because the list runs downwards.
        Assert.Equal(Enumerable.Range(-3, 16).Reverse(), answering);
        // Floor 10 is visited but refused: grey, and a tap only says so.
        Assert.Equal(Utils.GrayTint, Entry(panel, 10).Colors.Normal);
        Assert.Equal(Color.White, Entry(panel, 9).Colors.Normal);
        Entry(panel, 10).OnClick.Invoke();
        Assert.Equal(UIFly.RefusedTips, Tips[0]);
        // The refused tap leaves the choice on floor 5, where the hero stands.
        Assert.Equal(5, panel.selectedNum);
    }

    [Fact]
    public void Walking_below_and_above_the_tower_lists_exactly_the_floors_between_the_lowest_and_the_highest_below_100()
    {
        Started();
        foreach (var n in new[] { 6, -4, 104 }) AddFloorAndGo(n);
        Bag.UseItem(UIMain.Teleporter, true);
        Run.Frames(2);
        var panel = Open<UIFly>()!;

        // The visit to 104 must not raise the maximum, which stays at 6. From -4 to 6 makes the
        // eleven floors expected next.
        Assert.Equal((-4, 6), (Map.minFloorNum, Map.maxFloorNum));
        Assert.Equal(Enumerable.Range(-4, 11).Reverse(), panel.datas.Where(n => Entry(panel, n).Interactable));
        // Floor 104 is not in the list: nothing is chosen until a visited floor is tapped.
        Assert.Equal(-999, panel.selectedNum);
        // Nothing was chosen on opening, so it takes two taps: one to choose the floor and one to
        // fly.
        Entry(panel, -4).OnClick.Invoke();
        Entry(panel, -4).OnClick.Invoke();
        Run.Frames(2);
        Assert.Equal(-4, Map.curFloorNum);
    }

    [Fact]
    public void The_first_tap_shows_a_floor_and_the_second_flies_there()
    {
        var panel = OpenOn(5);
        // Opening selects where the hero stands.
        Assert.Equal((5, 15), (panel.selectedNum, panel.selectIndex));
        Assert.Same(Entry(panel, 5).Owner, Selected);
        Assert.Equal("Snapshoot_Floor_5", Map.snapshotMap!.Name);
        var view = panel.snapshot!.Owner.GetComponent<OffscreenView>()!;
        Assert.Equal(new System.Numerics.Vector2(11, 11), view.WorldSize);
        Assert.Equal(Map.snapshotMap.Transform.Position.X + 0.5f, view.WorldCenter.X, 3);

        Entry(panel, 7).OnClick.Invoke();
        Assert.Equal((7, 13), (panel.selectedNum, panel.selectIndex));
        Assert.Equal("Snapshoot_Floor_7", Map.snapshotMap!.Name);
        // The preview of floor 5 must be gone once 7 is shown, or old previews would pile up among
        // the scene's roots.
        Assert.Single(Host.Roots, r => r.Name.StartsWith("Snapshoot_", StringComparison.Ordinal));
        Assert.Equal(5, Map.curFloorNum);

        Entry(panel, 7).OnClick.Invoke();
        // Looked up before any frame runs, since the flight closes the panel within the next two.
        Assert.Contains(Host.Audio.Voices, v => v.Clip == panel.flyAudio);
        Run.Frames(2);
        Assert.Equal(7, Map.curFloorNum);
        // Up from 5 lands on 7's down stairs.
        Assert.Equal(new Vector2Int(1, 1), HeroCell);
        Assert.False(panel.IsAlive());
        Assert.Null(Map.snapshotMap);
        Assert.Equal(0, Game.LockCount);
        Assert.True(PadShown);
    }

    [Fact]
    public void A_tap_on_the_preview_flies_to_the_chosen_floor()
    {
        var panel = OpenOn(5);
        Entry(panel, 7).OnClick.Invoke();
        panel.OnSnapClick();
        Run.Frames(2);
        Assert.Equal(7, Map.curFloorNum);
        Assert.False(panel.IsAlive());
    }

    [Fact]
    public void Opening_on_a_refused_floor_selects_nothing_and_the_preview_does_nothing()
    {
        var panel = OpenOn(10);
        Assert.Equal(UIFly.RefusedTips, Tips[0]);
        // Both values mean that nothing is chosen: -999 lies outside the listed floors and -1 is
        // no index.
        Assert.Equal((-999, -1), (panel.selectedNum, panel.selectIndex));
        Assert.Null(Map.snapshotMap);
        // Without a chosen floor the preview tap has to do nothing, so the panel stays open and
        // the hero stays on 10.
        panel.OnSnapClick();
        Run.Frames(2);
        Assert.True(panel.IsAlive());
        Assert.Equal(10, Map.curFloorNum);
    }

    [Fact]
    public void Closing_drops_the_preview_and_leaves_the_hero_on_his_floor()
    {
        var panel = OpenOn(5);
        var before = Map.curMap;
        panel.Close();
        Run.Frame();
        Assert.Null(Map.snapshotMap);
        // The same map object is expected, so closing must not rebuild the floor.
        Assert.Same(before, Map.curMap);
    }

    [Fact]
    public void The_preview_shows_the_floor_as_the_hero_left_it()
    {
        Started();
        AddFloor(5);
        GoTo(WorldContent.RoomFloor, 2, 2);
        // Hides the key as if it had been taken. The test saves nothing itself, so opening the
        // teleporter has to record the change.
        Map.Find("Items/Key1")!.SetActive(false);
        Map.maxFloorNum = 96;
        Bag.UseItem(UIMain.Teleporter, true);
        Run.Frames(2);
        // The live floor is recorded before any preview, so the run's record knows the key is gone.
        Assert.False(Saves.save.Floors[WorldContent.RoomFloor]["Items/Key1"][2] == 1f);
    }
}
