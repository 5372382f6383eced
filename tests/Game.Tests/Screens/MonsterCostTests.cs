/*
 * Checks the damage labels drawn over monsters: the text and colour for a given cost, where the
 * label sits, and when it is created, recomputed and removed. LabelsOn sets the map's flag and
 * computes at once, while a grid rebuild only schedules a recomputation for a later frame, and
 * only when the flag is on. A label has two parts that must go together, a component under the
 * map's MonstersCost object and a background drawn on the UI root. Position tests therefore
 * convert the monster's world position to UI coordinates before comparing.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Game.Tests.Rules;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The damage labels over the room's monsters: their numbers, colours, places and lifetimes.</summary>
public sealed class MonsterCostTests : FightFlowTest
{
    /// <summary>
    /// Finds the label by its monster's object name and gives null when that label, or the whole
    /// MonstersCost parent, does not exist.
    /// </summary>
    private UIMonsterCost? Label(string monster) =>
        Map.Find("MonstersCost/Cost_" + monster)?.GetComponent<UIMonsterCost>();

    private void LabelsOn()
    {
        Map.hasShowMonsterCost = true;
        Map.ShowMonsterCost();
    }

    /// <summary>
    /// A cost of -1 means the fight cannot be won. A cost equal to the hero's points is already
    /// red, so 100 is red and 99 white. The heal is added only to a fight he survives, and only
    /// above 0: 99 with 3 shows +3, while 150 with 5 shows none.
    /// </summary>
    public static TheoryData<int, int, string> Texts => new()
    {
        // The hero has 100 hit points.
        { 100, 0, "<color=red>100</color>" },
        { 150, 5, "<color=red>150</color>" },
        { -1, 5, "<color=red>不可战胜</color>" },
        { -1, 0, "<color=red>不可战胜</color>" },
        { 0, 5, "<color=green>0</color> <size=24><color=#44FF00>+5</color></size>" },
        { 0, 0, "<color=green>0</color>" },
        { 1, 0, "<color=white>1</color>" },
        { 99, 3, "<color=white>99</color> <size=24><color=#44FF00>+3</color></size>" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_number_is_coloured_by_how_the_fight_would_end(int num, int recover, string text)
    {
        LabelsOn();
        Numbers.HP = 100;
        var label = Label("Slime1")!;
        // No frame runs between this call and the check, so a pending recomputation cannot replace
        // the number.
        label.SetNum(num, recover);
        Assert.Equal(text, label.numText!.Content);
    }

    [Fact]
    public void Switching_on_labels_every_monster_with_its_preview()
    {
        SetHero(100, 20, 10);
        var slime = Slime;
        slime.HP = 38; slime.ATK = 18; slime.DEF = 1;
        LabelsOn();
        var label = Label("Slime1");
        Assert.NotNull(label);
        // The map's object and the monster's own reference must lead to one label, since either
        // may be used to reach it.
        Assert.Same(label, slime.monsterCost);
        // 2 turns against 38 hit points at 19.75 a blow, 1 blow taken at 7.84.
        Assert.Equal("<color=white>8</color>", label!.numText!.Content);
        // Drawn on the UI root, not inside the world floor.
        Assert.NotNull(label.bg!.Transform.Parent!.Owner.GetComponent<Canvas>());
    }

    [Fact]
    public void An_attribute_change_shows_on_the_next_recomputation_without_a_second_label()
    {
        SetHero(100, 20, 10);
        Slime.HP = 38; Slime.ATK = 18; Slime.DEF = 1;
        LabelsOn();
        var first = Label("Slime1");
        Numbers.HP = 8;
        Map.ShowMonsterCost();
        Assert.Same(first, Label("Slime1"));
        Assert.Single(Map.Find("MonstersCost")!.Transform.Children);
        // The cost is still 8, because the hero's points do not enter into it, but he now has only
        // 8 left. The fight would kill him, so white turns to red.
        Assert.Equal("<color=red>8</color>", first!.numText!.Content);
        Numbers.ATK = 0; Slime.DEF = 50; // no longer hurts it
        Map.ShowMonsterCost();
        Assert.Equal(UIMonsterCost.Unbeatable, first.numText.Content);
    }

    [Fact]
    public void A_rebuild_recomputes_the_labels_a_frame_later_once()
    {
        SetHero(100, 20, 10);
        LabelsOn();
        var added = Place("Monster_20001", 3, 3, "Late");
        // Placing a monster makes no label by itself; it takes a rebuild.
        Assert.Null(Label("Late"));
        // Several rebuilds in one frame leave one pending recomputation.
        Grid.DoRefresh();
        Grid.DoRefresh();
        // Handles marked Remove may still be in the list, so they are left out of the count.
        Assert.Single(DelayCallManager.Instance().Pending, h => h.state != OperateState.Remove);
        Run.Frames(2);
        Assert.Same(Label("Late"), added.monsterCost);
    }

    [Fact]
    public void Without_the_labels_a_rebuild_makes_none()
    {
        Place("Monster_20001", 3, 3, "Late");
        // One frame more than the labelled case needs, so a label that was merely late would be
        // caught.
        Run.Frames(3);
        Assert.Null(Map.Find("MonstersCost"));
        Assert.Null(Slime.monsterCost);
    }

    [Fact]
    public void The_label_follows_its_monster_and_goes_with_it()
    {
        LabelsOn();
        var slime = Slime;
        var label = Label("Slime1")!;
        var bg = label.bg!;
        // The label belongs at a point CostLabelRise above the monster's position, turned from
        // world into UI design coordinates.
        Vector2 Expected()
        {
            var p = slime.Transform.Position;
            return Canvas.WorldToDesign(new Vector2(p.X, p.Y + Monster.CostLabelRise))!.Value;
        }
        Assert.Equal(Expected(), new Vector2(bg.Transform.Position.X, bg.Transform.Position.Y));
        slime.Transform.Position += new Vector3(-2f, 1f, 0f);
        Run.Frame();
        Assert.Equal(Expected(), new Vector2(bg.Transform.Position.X, bg.Transform.Position.Y));

        slime.Defeat(null, false);
        Run.Frame();
        Assert.Null(Label("Slime1"));
        // The background hangs on the UI root and not under the label, so its removal has to be
        // checked separately.
        Assert.False(bg.IsAlive());
    }

    public static TheoryData<string, int, int, float> Places => new()
    {
        // monster template, cost, heal, camera size (the game's own is 10; a narrow screen widens it)
        { "Monster_20001", 8, 0, GameScene.CameraSize },
        { "Monster_20001", -1, 0, GameScene.CameraSize },
        { "Monster_20001", 1234567, 8901, GameScene.CameraSize },
        // The dragon's picture covers 2×2 cells, the octopus's 3×3.
        { "Monster_20037", 99, 0, GameScene.CameraSize },
        { "Monster_20049", -1, 0, GameScene.CameraSize },
        { "Monster_20001", -1, 0, 13f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_number_sits_inside_its_monsters_own_cell_along_its_lower_edge(string template, int cost, int heal, float cameraSize)
    {
        var cam = Camera.Main!;
        // Set before the labels are made, so that they are sized and placed for this camera from
        // the start.
        cam.OrthographicSize = cameraSize;
        var monster = Place(template, 3, 3, "Probe");
        LabelsOn();
        var label = monster.monsterCost!;
        label.SetNum(cost, heal);
        Run.Frame();

        // What is drawn: the text's box, and no wider than the box even where the text runs long.
        var text = label.numText!;
        var box = text.RectTransform!.WorldRect;
        // PreferredWidth is in the text's own units and the box is in scaled ones, hence the
        // factor.
        Assert.True(text.PreferredWidth * text.RectTransform.LossyScale.X <= box.Width + 0.01f, $"{text.Content} overflows its box");
        var low = cam.ViewportToWorld(new Vector2(box.X, box.Y));
        var high = cam.ViewportToWorld(new Vector2(box.XMax, box.YMax));
        var centre = monster.Transform.Position;
        const float tolerance = 1e-3f;
        Assert.InRange(low.X, centre.X - 0.5f - tolerance, centre.X);
        Assert.InRange(high.X, centre.X, centre.X + 0.5f + tolerance);
        // A cell reaches 0.5 to each side of its centre. The box's lower edge must lie in the
        // lowest 0.05 of it, and the same single cell applies to the larger monsters.
        Assert.InRange(low.Y, centre.Y - 0.5f - tolerance, centre.Y - 0.45f);
        Assert.InRange(high.Y, low.Y, centre.Y);
        Assert.Equal(centre.X, (low.X + high.X) / 2, 3);
    }

    [Fact]
    public void A_label_follows_the_camera_and_a_monster_moved_by_its_mover()
    {
        LabelsOn();
        var slime = Slime;
        var bg = Label("Slime1")!.bg!;
        Vector2 Shown() => new(bg.Transform.Position.X, bg.Transform.Position.Y);
        Vector2 Expected()
        {
            var p = slime.Transform.Position;
            return Canvas.WorldToDesign(new Vector2(p.X, p.Y + Monster.CostLabelRise))!.Value;
        }
        var before = Shown();
        Camera.Main!.Transform.Position += new Vector3(1f, -0.5f, 0f);
        Run.Frame();
        // The monster has not moved, so only the camera's shift can have changed the label's place
        // on the screen.
        Assert.NotEqual(before, Shown());
        Assert.Equal(Expected(), Shown());

        slime.SetPosition(slime.Transform.Position.X + 1, slime.Transform.Position.Y);
        Run.Frame();
        Assert.Equal(Expected(), Shown());
    }

    [Fact]
    public void The_labels_go_with_their_floor()
    {
        LabelsOn();
        var bg = Label("Slime1")!.bg!;
        GoTo(0, 5, 1);
        Run.Frame();
        Assert.False(bg.IsAlive());
        // Floor 0's own monsters get labels from its first rebuild.
        Run.Frames(2);
        Assert.All(Map.GetAllMonsters(), m => Assert.NotNull(m.monsterCost));
        // The check above passes on an empty list, so this one makes sure there were monsters to
        // look at.
        Assert.NotEmpty(Map.GetAllMonsters());
    }
}
