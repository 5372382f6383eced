using System.Numerics;
using Tower.Framework;
using Tower.Game.Tests.Rules;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The damage labels over the room's monsters: their numbers, colours, places and lifetimes.</summary>
public sealed class MonsterCostTests : FightFlowTest
{
    private UIMonsterCost? Label(string monster) =>
        Map.Find("MonstersCost/Cost_" + monster)?.GetComponent<UIMonsterCost>();

    private void LabelsOn()
    {
        Map.hasShowMonsterCost = true;
        Map.ShowMonsterCost();
    }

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
        Assert.Null(Label("Late"));
        // Several rebuilds in one frame leave one pending recomputation.
        Grid.DoRefresh();
        Grid.DoRefresh();
        Assert.Single(DelayCallManager.Instance().Pending, h => h.state != OperateState.Remove);
        Run.Frames(2);
        Assert.Same(Label("Late"), added.monsterCost);
    }

    [Fact]
    public void Without_the_labels_a_rebuild_makes_none()
    {
        Place("Monster_20001", 3, 3, "Late");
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
        Assert.False(bg.IsAlive());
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
        Assert.NotEmpty(Map.GetAllMonsters());
    }
}
