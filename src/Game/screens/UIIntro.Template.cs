/*
 * Holds two sets of pages as data and turns either into a paged screen. Template and
 * NewGameTemplate call the same Build with their own page list and veil strength. Build adds the
 * UIIntro component, tells it how many pages there are and makes them as "Dialog1", "Dialog2" and
 * so on under "Bg", with the first one showing. A page's picture is a stored action that runs when
 * BuildPage has made the box for it, and its button calls Next with the page's number, which
 * either turns the page or runs the opener's callback.
 */
using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The intro's two page sets: the profession pages of "Prefabs/UI/Intro" (1 the medals, 2 the three
/// professions, then 3 sage, 4 tyrant, 5 brave) and the story told before a new game, which the title
/// scene holds as its own "Intro".
/// </summary>
public sealed partial class UIIntro
{
    /// <summary>One page: its title, the picture box and what is drawn in it, the text and the button's label.</summary>
    public sealed record PageSpec(string Title, Vector2 ArtSize, Action<RectTransform> Art, string Text, string Button);

    private static readonly Vector2 PageSize = new(940, 1480);
    /// <summary>
    /// Shared by the art box and its frame, so the two stay concentric.
    /// </summary>
    private static readonly Vector2 ArtCentre = new(0, 330);

    /// <summary>
    /// The order matters: SagePage, TyrantPage and BravePage are the fixed numbers 3, 4 and 5,
    /// counted from 1 in this list. A page inserted before the professions would make those
    /// constants open the wrong one.
    /// </summary>
    public static readonly IReadOnlyList<PageSpec> ProfessionPages = new PageSpec[]
    {
        new("神秘的章", new Vector2(840, 440), art => Trio(art, 36,
                ("Sprites/Items/medal_pearl", "黑珍珠之章"), ("Sprites/Items/medal_ruby", "红宝石之章"), ("Sprites/Items/medal_diamond", "钻石之章")),
            "塔里藏着三枚镶着宝石的章。\n\n刚拿到的章还要经过鉴定，才知道它会让你成为哪一种职业。职业一旦选定就不能更改，之后还能升到二级、三级。\n\n没有章也没关系：真正的勇士，空着手也能登上塔顶。",
            "下一页"),
        new("三种职业", new Vector2(840, 440), art => Trio(art, 40,
                ("Sprites/PLAYER3", "贤者"), ("Sprites/PLAYER1", "霸者"), ("Sprites/PLAYER2", "勇者")),
            "<color=#73ff87>贤者</color>：身法灵动，每打赢一场都能恢复生命。\n\n<color=#ff7b6b>霸者</color>：铁甲护身，把伤害反弹给怪物，自己受的伤更少。\n\n<color=#ffe066>勇者</color>：出手凌厉，一个回合能攻击两次。",
            "下一页"),
        Profession("贤者", "身法灵动", "Sprites/PLAYER3", "敏捷 +5",
            "· 每打赢一场战斗都会恢复生命：敏捷越高、职业等级越高，恢复得越多；二级起，战斗的回合越多恢复也越多。\n\n· 受到的伤害随敏捷和职业等级减少。\n\n· 遇到无视技能的怪物，这些本领都用不上。"),
        Profession("霸者", "铁甲护身", "Sprites/PLAYER1", "攻击 +15   防御 +15",
            "· 防御越高，反弹给怪物的伤害越多（对魔法攻击的怪物无效）。\n\n· 二级、三级时，等级越高受到的伤害越少，防御的临界也跟着降低。\n\n· 三级时能破甲：怪物的防御减少一成。"),
        Profession("勇者", "出手凌厉", "Sprites/PLAYER2", "暴击 +5",
            "· 二级起每个回合攻击两次（对有水盾的怪物无效）。\n\n· 三级时攻击足够强的话，每次出手还会额外造成两倍于等级的伤害。\n\n· 遇到无视技能的怪物，这些本领都用不上。"),
    };

    /// <summary>
    /// The art boxes here are 480 high, so their lower edge is at 90 in the page, 40 above the top
    /// of the text box.
    /// </summary>
    public static readonly IReadOnlyList<PageSpec> NewGamePages = new PageSpec[]
    {
        new("星落之夜", new Vector2(540, 480), art =>
        {
            // The title's night scene, twice its size, showing the moon and the tower's top.
            UiBuilder.Picture(art, "Night", "Sprites/UI/title_bg", 0, new Vector2(540, 960), new Vector2(0, -160));
        },
            "那一夜，流星坠落在王国北方的荒原上。\n\n第二天清晨，一座漆黑的高塔从坠落的地方拔地而起，塔顶没入了云端。",
            "继续"),
        new("被掳走的公主", new Vector2(840, 480), art =>
        {
            Figure(art, "Princess", "Sprites/NPC/princess", 0, -200, -70, 4);
            Figure(art, "DemonLord", "Sprites/Monsters/demon_lord", 0, 170, 20, 4);
            Figure(art, "Bat1", "Sprites/Monsters/bat_small", 0, -330, 140, 3);
            Figure(art, "Bat2", "Sprites/Monsters/bat_small", 1, -40, 170, 3);
            Figure(art, "Bat3", "Sprites/Monsters/bat_vampire", 0, 350, -160, 3);
        },
            "塔中的魔王派出成群的蝙蝠，趁着月色掳走了王国的公主。\n\n国王张榜求援：谁能把公主平安带回，就能得到王国最珍贵的宝物。可是走进塔里的勇士，没有一个回来过。",
            "继续"),
        new("年轻的勇者", new Vector2(840, 480), art =>
        {
            // Seven columns 128 apart, from -384 to 384, which is the width of a 32-pixel tile at
            // scale 4. The rows at 80, -48 and -176 use the same step, so such tiles meet without
            // gaps.
            for (int i = 0; i < 7; i++)
            {
                var x = -384 + i * 128;
                var n = i.ToString(CultureInfo.InvariantCulture);
                Figure(art, "Ground" + n, "Sprites/Tiles/ground", 0, x, -176, 4);
                Figure(art, "Wall" + n, "Sprites/Tiles/wall", 0, x, 80, 4);
                // Column 1, at x = -256, is left open in the lower wall; the door drawn after the
                // loop fills that place, and the hero stands right below it.
                if (i != 1) Figure(art, "WallLow" + n, "Sprites/Tiles/wall", 0, x, -48, 4);
            }
            Figure(art, "Door", "Sprites/Doors/yellow", 0, -256, -48, 4);
            Figure(art, "Hero", "Sprites/PLAYER", 6, -256, -176, 4);
            Figure(art, "OldMan", "Sprites/NPC/oldman", 0, 40, -176, 4);
            Figure(art, "Fairy", "Sprites/NPC/fairy", 0, 280, 190, 3);
        },
            "你带着一把旧剑和几把钥匙，来到了塔下。\n\n塔里的战斗没有运气可言：怪物有多强，打一场要流多少血，出手之前都能算清楚。打不过的，就先绕开它。",
            "继续"),
        new("出发吧", new Vector2(840, 480), art =>
        {
            string[] top = { "Sprites/Items/key_yellow", "Sprites/Items/key_blue", "Sprites/Items/key_red" };
            // Centred by hand for three pictures: -180, 0 and 180. The four below start at -270
            // for the same reason, so a longer array needs a new starting value.
            for (int i = 0; i < top.Length; i++) Figure(art, "Key" + i.ToString(CultureInfo.InvariantCulture), top[i], 0, -180 + i * 180, 110, 4);
            string[] bottom = { "Sprites/Items/gem_red", "Sprites/Items/gem_blue", "Sprites/Items/potion_red", "Sprites/Items/potion_blue" };
            for (int i = 0; i < bottom.Length; i++) Figure(art, "Gift" + i.ToString(CultureInfo.InvariantCulture), bottom[i], 0, -270 + i * 180, -100, 4);
        },
            "用钥匙打开颜色相同的门，用宝石和药水让自己变强，一层一层向上攀登。\n\n每次上下楼都会自动存档。\n\n公主在等着你，勇者！",
            "开始冒险"),
    };

    /// <summary>
    /// The lambda reads ProfessionPages when a screen is built, not when this field is set.
    /// </summary>
    public static readonly Template Template = new("Intro", root => Build(root, ProfessionPages, 0.7f)) { RectRoot = true };

    /// <summary>The new game's story; its last page's button starts the run.</summary>
    public static readonly Template NewGameTemplate = new("Intro", root => Build(root, NewGamePages, 0.88f)) { RectRoot = true };

    /// <summary>
    /// Makes the common layout of a profession page. The art action captures these arguments and
    /// draws later, so calling this while the page list is being initialised loads no sprites.
    /// </summary>
    private static PageSpec Profession(string name, string motto, string hero, string bonus, string text) =>
        new("职业：" + name, new Vector2(840, 440), art =>
        {
            // The hero stands on the left at scale 8. The captions are 400 wide and centred at
            // 170, so they reach from -30 to 370, inside the box's right edge at 420.
            Figure(art, "Hero", hero, 0, -200, 0, 8);
            Caption(art, name, 170, 80, 96).Color = UiBuilder.Gold;
            Caption(art, motto, 170, -20, 44);
            Caption(art, "加入时：" + bonus, 170, -110, 36).Color = new Color(0.45f, 1f, 0.53f);
        }, text, "知道了");

    private static void Build(SceneObject root, IReadOnlyList<PageSpec> pages, float veil)
    {
        UiBuilder.FillParent(root);
        UiBuilder.ScreenMask(root, veil);
        var bg = UiBuilder.Rect(root.Transform, "Bg", Vector2.Zero, Vector2.Zero);
        // The rectangle is made with no size and then stretched over its parent, so the pages
        // centre on the screen.
        bg.Stretch();
        var intro = root.AddComponent<UIIntro>();
        intro.maxIndex = pages.Count;
        // Makes the last page the one that runs the callback. ShowIndex can set an earlier end
        // afterwards, as OpenHeld does when it shows part of the set.
        intro.endIndex = pages.Count;
        for (int i = 0; i < pages.Count; i++)
        {
            // Pages are numbered from 1 because Page refuses numbers below 1 and Next compares
            // them with endIndex.
            var page = BuildPage(bg, i + 1, pages.Count, pages[i], intro);
            // One active page at a time is what the rest relies on: OnEnabled gives the keyboard
            // to the first active page it meets, and Next hides just the page it leaves.
            page.Owner.SetActive(i == 0);
        }
    }

    private static RectTransform BuildPage(RectTransform bg, int n, int count, PageSpec spec, UIIntro intro)
    {
        var number = n.ToString(CultureInfo.InvariantCulture);
        // The name has to match PagePrefix, "Bg/Dialog" plus the number, since Page finds pages by
        // that path.
        var page = UiBuilder.Rect(bg, "Dialog" + number, PageSize, Vector2.Zero);
        UiBuilder.Skin(page, UiBuilder.PanelSprite);
        UiBuilder.Heading(page, "Title", new Vector2(840, 110), new Vector2(0, 630), spec.Title, 64);

        var art = UiBuilder.Rect(page, "Art", spec.ArtSize, ArtCentre);
        art.Owner.AddComponent<Image>().Color = UiBuilder.Slot;
        // Cuts off what reaches past the box. The night picture needs it: it is 540 by 960 in a
        // box of 540 by 480.
        art.Owner.AddComponent<RectMask>();
        spec.Art(art);
        // A child of the page rather than of the art box, so the mask does not clip it; it stands
        // out 8 on each side. It ignores the pointer.
        UiBuilder.Skin(UiBuilder.Rect(page, "ArtFrame", spec.ArtSize + new Vector2(16, 16), ArtCentre), UiBuilder.FrameSprite).RaycastTarget = false;

        var text = UiBuilder.Label(page, "Text", new Vector2(820, 600), new Vector2(0, -250), spec.Text, 40, Alignment.UpperLeft);
        text.LineSpacing = 1.2f;
        var num = UiBuilder.Label(page, "Num", new Vector2(160, 60), new Vector2(-360, -640), number + " / " + count.ToString(CultureInfo.InvariantCulture), 30);
        num.Color = UiBuilder.Faded;
        // The number n is this call's own parameter, so each button keeps the number of its page.
        UiBuilder.Button(page, "Button", new Vector2(420, 110), new Vector2(0, -630), spec.Button).OnClick.AddListener(() => intro.Next(n));
        return page;
    }

    /// <summary>A sprite scaled by a whole factor (its pixels stay square), centred at (x, y) of the box.</summary>
    private static void Figure(RectTransform box, string name, string sprite, int frame, float x, float y, int scale)
    {
        // Loaded here for its measurements; Picture gets the path and frame itself. A sprite that
        // cannot be loaded counts as 32 by 32, so at scale 4 it still takes up 128 by 128.
        var s = box.Host.Resources.LoadSprite(sprite, frame);
        var size = s is null ? new Vector2(32, 32) : new Vector2(s.Width, s.Height);
        UiBuilder.Picture(box, name, sprite, frame, size * scale, new Vector2(x, y));
    }

    /// <summary>Three pictures side by side, each named below.</summary>
    private static void Trio(RectTransform art, float fontSize, params (string Sprite, string Name)[] three)
    {
        for (int i = 0; i < three.Length; i++)
        {
            // Gives -250, 0 and 250. A fourth picture would be centred at 500, beyond the box's
            // edge at 420, and be cut off by the mask.
            var x = -250 + i * 250;
            Figure(art, "Figure" + i.ToString(CultureInfo.InvariantCulture), three[i].Sprite, 0, x, 50, 5);
            Caption(art, three[i].Name, x, -110, fontSize);
        }
    }

    private static Text Caption(RectTransform box, string content, float x, float y, float fontSize)
    {
        // The box height follows the font, 64 for size 40, to leave room above and below the line.
        // Captions share one object name, so use the returned Text to change a particular one.
        var t = UiBuilder.Label(box, "Caption", new Vector2(400, fontSize * 1.6f), new Vector2(x, y), content, fontSize);
        t.Bold = true;
        return t;
    }
}
