using Tower.Game.Tests.World;
using Tower.RouteReplay;

namespace Tower.Game.Tests.Routes;

/// <summary>
/// A small hall as floor 0: a key and a potion by the entrance, a door up to a slime and a brute no new
/// hero can beat, a sage with a menu, a character whose story breaks, one who ends the run, a merchant
/// whose counter asks again when the gold is short, a gate keeper whose box asks again, a scribe who
/// unlocks a page by a reckoned number, an iron sword, stairs up to a bare floor 97 and stairs down to a
/// bare floor −7.
/// </summary>
public sealed class RouteFixture : IDisposable
{
    private const string Hall = """
        TilemapManager: { floorName: 试炼厅 }
        Wall: |
          ###########
          ###########
          ###########
          #.........#
          #.........#
          #.........#
          #####.#####
          #.........#
          #.........#
          #.........#
          #####.#####
        Doors:
          - { name: Route_Door, cell: [5, 4], template: Door/Yellow }
        Monsters:
          - { name: Route_Slime, cell: [5, 6], template: Monster/Monster_20001 }
          - { name: Route_Brute, cell: [8, 6], template: Monster/Monster_20001, Monster: { ATK: 400 } }
        Items:
          - { name: Route_Key, cell: [3, 2], template: Item/Key_Yellow }
          - { name: Route_Potion, cell: [7, 2], template: Item/Potion_Red }
          - { name: Route_Sword, cell: [1, 1], template: Item/Sword_Iron }
        NPC:
          - { name: Route_Sage, cell: [1, 6], template: NPC/OldMan }
          - { name: Route_Broken, cell: [9, 2], template: NPC/OldMan }
          - { name: Route_Doom, cell: [9, 1], template: NPC/OldMan }
          - { name: Route_Merchant, cell: [1, 3], template: NPC/OldMan }
          - { name: Route_Gate, cell: [2, 3], template: NPC/OldMan }
          - { name: Route_Scribe, cell: [3, 3], template: NPC/OldMan }
        Stairs:
          - { name: StairsUp, cell: [9, 7], template: Stairs/Up, Stairs: { toFloorNum: 97, toGrid: [2, 2] } }
          - { name: StairsDown, cell: [9, 3], template: Stairs/Down, Stairs: { toFloorNum: -7, toGrid: [2, 2] } }
        """;

    private const string Story = """
        == Route_Sage ==
        贤者：你好。
        NotepadManager.Add(1)
        menu
            * 给我钥匙
                AddItem(10001, 1)
                贤者：拿去吧。
            * 再见
        贤者：保重。

        == Route_Broken ==
        Remove("Monsters/Nobody")

        == Route_Doom ==
        GameManager.GameOver("")

        == Route_Merchant ==
        label 柜台
        menu
            * 买钥匙（10金币）
                if SubGold(10)
                    AddItem(10001, 1)
                goto 柜台
            * 告辞

        == Route_Gate ==
        ShowConfirmBox("还要再问一次吗？", "Route_Gate")

        == Route_Scribe ==
        NotepadManager.Add(2 + 3)
        """;

    private readonly WorldContent content = new(new Dictionary<string, string> { ["Floor_0"] = Hall },
        new Dictionary<string, string> { ["route.story"] = Story });

    public string Root => content.Root;

    /// <summary>A classic route through the hall: every kind of input, a fight, the stairs.</summary>
    public const string Walk = """
        difficulty classic
        key up              # (5, 1)
        key left 2
        expect cell 3 1
        tap 3 2             # the key
        tap 7 2             # the potion
        tap 5 7             # the door is on the way
        confirm ok
        tap 1 6             # the sage
        continue
        choose "给我钥匙"
        continue 2
        tap 5 6             # the slime
        expect HP 1176
        expect bag 10001 2
        tap 9 7             # the stairs up
        expect floor 97
        expect cell 2 2
        expect ending none
        expect achievements none
        """;

    public static Route Parse(string text, string name = "test")
    {
        var (route, errors) = RouteParser.Parse(name, text);
        Assert.True(route is not null, string.Join("\n", errors));
        return route;
    }

    public ReplayResult Replay(string text) => RouteRunner.Replay(Root, Parse(text));

    public void Dispose() => content.Dispose();
}
