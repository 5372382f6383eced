/*
 * Builds the help panel from a table of pages, so changing the help mostly means editing that
 * table. The static template wraps the build method; registering it lets the panel be instantiated
 * by path. Building adds the panel's component to the root, then the pages, then the tabs and the
 * close button, whose listeners call back into that component. At start the component hides the
 * pages and shows the first child; a tab press later swaps pages by name.
 */
using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The help panel's template: one page per subject ("MenuMove" first, so it shows at opening), then the
/// tab row "Tabs" with a button per page and the close button. Each page draws its own panel, so the
/// tabs and the close button lie over whichever page shows.
/// </summary>
public sealed partial class UIHelp
{
    /// <summary>A page: its object name, its tab's label, its title, the pictures in its strip and its text.</summary>
    public sealed record HelpPage(string Name, string Tab, string Title, (string Sprite, int Frame)[] Icons, string Text);

    private static readonly Vector2 PageSize = new(980, 1640);
    /// <summary>
    /// Offsets count from the parent's centre, so with a height of 1640 a page reaches from 790
    /// down to -850, which leaves room for the tab row and the close button inside its panel.
    /// </summary>
    private static readonly Vector2 PageCentre = new(0, -30);
    private static readonly Vector2 TabSize = new(290, 84);

    /// <summary>
    /// The order sets both the child order and the tab positions. Each name must be unique and
    /// begin with PagePrefix: Find and MarkTab match on it, and a page without the prefix would not
    /// be hidden when another is shown.
    /// </summary>
    public static readonly IReadOnlyList<HelpPage> Pages = new HelpPage[]
    {
        new("MenuMove", "移动", "怎样走路",
            new[] { ("Sprites/PLAYER", 0), ("Sprites/Effects/click", 1), ("Sprites/UI/arrow_up", 0), ("Sprites/Stairs/up", 0), ("Sprites/Stairs/down", 0) },
            "· 点一下地面上的格子，勇者会自己走过去，路上会尽量绕开怪物、门和道具。\n\n" +
            "· 方向键、WASD 或屏幕下方的方向键：按住一个方向，勇者会一直往前走，碰到东西或墙才停下；松开后停在下一格。\n\n" +
            "· 点的正是门或怪物时，勇者走到跟前就直接开门或开战；路上要经过的门或怪物，走到跟前会先问你要不要开门、要不要攻击。\n\n" +
            "· 走上楼梯就会上楼或下楼。\n\n" +
            "· 对话、战斗或面板没有结束时，勇者不会走动。\n\n" +
            "· 电脑上按 Esc 关闭最上面的面板；没有面板时打开菜单。"),
        new("MenuDoor", "门与钥匙", "门与钥匙",
            new[] { ("Sprites/Doors/yellow", 0), ("Sprites/Items/key_yellow", 0), ("Sprites/Doors/blue", 0), ("Sprites/Items/key_blue", 0), ("Sprites/Doors/red", 0), ("Sprites/Items/key_red", 0) },
            "· <color=#ffe066>黄门</color>用黄钥匙，<color=#66aaff>蓝门</color>用蓝钥匙，<color=#ff7b6b>红门</color>用红钥匙，每开一扇门用掉一把。\n\n" +
            "· 手里有几把钥匙，状态栏右上角一看便知。\n\n" +
            "· 有的门没有锁孔：要打倒守门的怪物，或者办成某件事，它才会打开。\n\n" +
            "· 钥匙总是不够用。开门之前想一想：门后的东西值得吗？"),
        new("MenuFight", "战斗", "战斗与伤害",
            new[] { ("Sprites/Monsters/slime_green", 0), ("Sprites/UI/icon_hp", 0), ("Sprites/UI/icon_atk", 0), ("Sprites/UI/icon_def", 0), ("Sprites/Items/handbook", 0) },
            "· 走向怪物就会开战。战斗没有运气：勇者先出手，双方轮流攻击，每一下的伤害是攻击减去对方的防御。\n\n" +
            "· 一场战斗要损失多少生命，开战前就已经定了。打不过的怪物会提示“不可战胜该怪”，不会开战。\n\n" +
            "· 伤害数字：开启显伤后，每个怪物身上都标着打它要损失的生命。白色是代价，<color=green>绿色的 0</color> 是毫发无伤，<color=red>红色</color>表示会送命，“不可战胜”表示伤不到它。\n\n" +
            "· “开启显伤 [2]”里的数字是还能开启显伤的次数：看一段视频可用三次，每按一次用掉一次。开启后一直显示，直到读档或回到标题。\n\n" +
            "· 怪物手册列出本层每种怪物的生命、攻击、防御和伤害。\n\n" +
            "· 敏捷减少受到的伤害，暴击提高造成的伤害。有的怪物会让你中毒或衰弱。"),
        new("MenuItem", "道具", "道具",
            new[] { ("Sprites/Items/gem_red", 0), ("Sprites/Items/gem_blue", 0), ("Sprites/Items/potion_red", 0), ("Sprites/Items/potion_blue", 0), ("Sprites/item3", 0), ("Sprites/item3", 5) },
            "· 红宝石加攻击，蓝宝石加防御，绿宝石加敏捷。\n\n" +
            "· 红药水、蓝药水、绿药水恢复生命，越少见的恢复得越多。\n\n" +
            "· 剑和盾永久提高攻击和防御，拿到后显示在状态栏里。\n\n" +
            "· 中毒时每走一步都会掉血，喝解毒药水就好；衰弱时攻击和防御减半，喝火酒解除。\n\n" +
            "· 怪物手册、记事本、楼层传送器这些宝物收在背包里，点一下就能使用。"),
        new("MenuShop", "商店", "商店",
            new[] { ("Sprites/NPC/merchant", 0), ("Sprites/UI/icon_gold", 0), ("Sprites/NPC/merchant2", 0), ("Sprites/UI/icon_exp", 0) },
            "· 商店用金币出售生命、攻击和防御，每买一次，价格都会上涨。\n\n" +
            "· 有的商人收经验，帮你提升等级或属性；也有商人收购多余的钥匙。\n\n" +
            "· 金币或经验不够时，什么也买不了。\n\n" +
            "· 有了楼层传送器，就能用快捷商店再次打开去过的商店。"),
        new("MenuSave", "存档", "存档",
            new[] { ("Sprites/UI/icon_floor", 0), ("Sprites/Items/notepad", 0), ("Sprites/Stairs/up", 0) },
            "· 每次上楼或下楼都会自动存档，存下离开那一层时的样子。\n\n" +
            "· 快速存档和快速读档用一个单独的存档位，随时可存，随时可读。\n\n" +
            "· 存档面板有 100 个存档位，每个都可以起名字。\n\n" +
            "· 退出游戏时不会自动存档，离开前记得存一下。\n\n" +
            "· 回到标题画面，可以继续上次的游戏，或者读取任意一个存档。"),
    };

    public static readonly Template Template = new("Help", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        UiBuilder.FillParent(root);
        UiBuilder.ScreenMask(root, 0.6f);
        var help = root.AddComponent<UIHelp>();
        // Pages must be the root's first children, because OnStart opens child 0 whatever it is.
        foreach (var p in Pages) BuildPage(root.Transform, p);

        // The row covers 740 down to 550, just clear of the page title, whose top edge is at 530
        // on the root.
        var tabs = UiBuilder.Rect(root.Transform, TabsName, new Vector2(900, 190), new Vector2(0, 645));
        for (int i = 0; i < Pages.Count; i++)
        {
            // A local per turn gives each listener its own name; capturing i would leave them all
            // reading its final value, past the end of Pages.
            var page = Pages[i].Name;
            // Three columns, two rows: i = 4 gives x = 0, y = -47. A seventh page (i = 6) would
            // land on the fourth tab, at -300, -47.
            var at = new Vector2(-300 + (i % 3) * 300, i < 3 ? 47 : -47);
            // The button carries the page's name because MarkTab compares the two to choose which
            // tab stays coloured.
            var tab = UiBuilder.Button(tabs, page, TabSize, at, Pages[i].Tab);
            if (tab.Owner.Find("Text")?.GetComponent<Text>() is { } t) t.FontSize = 38;
            tab.OnClick.AddListener(() => help.ShowMenu(page));
        }
        // Close destroys the panel, and OnDestroyed then releases the hero and shows the pad
        // again.
        BackButton.Mark(UiBuilder.Button(root.Transform, "CloseButton", new Vector2(360, 100), new Vector2(0, -785), "关闭")).OnClick.AddListener(help.Close);
    }

    private static void BuildPage(Transform root, HelpPage p)
    {
        var page = UiBuilder.Rect(root, p.Name, PageSize, PageCentre);
        UiBuilder.Skin(page, UiBuilder.PanelSprite);
        UiBuilder.Heading(page, "Title", new Vector2(860, 80), new Vector2(0, 520), p.Title, 56);

        var strip = UiBuilder.Rect(page, "Icons", new Vector2(860, 120), new Vector2(0, 405));
        strip.Owner.AddComponent<Image>().Color = UiBuilder.Slot;
        const float step = 130;
        // Centres the row: five pictures start at -260 and end at 260. Six reach 373 with their
        // half width, inside the strip's 430; a seventh would stick out at 438.
        float x0 = -(p.Icons.Length - 1) * step / 2;
        for (int i = 0; i < p.Icons.Length; i++)
            UiBuilder.Picture(strip, "Icon" + i.ToString(CultureInfo.InvariantCulture), p.Icons[i].Sprite, p.Icons[i].Frame,
                new Vector2(96, 96), new Vector2(x0 + i * step, 0));

        // The box spans 320 to -680 on the page, 25 below the strip and 25 above the close button,
        // so longer text has little room to grow.
        var text = UiBuilder.Label(page, "Text", new Vector2(860, 1000), new Vector2(0, -180), p.Text, 38, Alignment.UpperLeft);
        text.LineSpacing = 1.2f;
    }
}
