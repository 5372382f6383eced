using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The notepad: the pages the story has unlocked in this run, in the order they were unlocked. What
/// each page says is the notepad's own content, below.
/// </summary>
public sealed class UINotepad : Component
{
    public const string TemplatePath = "Prefabs/UI/Notepad";
    public const string UnreadablePage = "（这一页的字迹模糊，看不清楚）";

    /// <summary>
    /// What the hero wrote down, by page index: only what the lines that unlock the page tell (or the shop
    /// that opens right after them shows), never an answer to a question he may not have asked.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, string> Pages = new Dictionary<int, string>
    {
        [1] = "塔底的老人：看清怪物的攻击和防御再动手，打不过的就先绕开。黄门要黄钥匙，蓝门要蓝钥匙，钥匙要省着用。",
        [2] = "仙子：公主被魔物带进了塔里，一路向上，到二十层去找她。",
        [3] = "二楼的小偷阿飞：他的锄头丢在了楼上，有了它什么墙都挖得开。他的钥匙便宜卖。",
        [4] = "六楼的老兵：楼层传送器能一眨眼回到去过的楼层，还能随时和去过的商人做买卖。",
        [5] = "七楼的经验值神：把战斗得来的经验交给他，就能换来力量。",
        [6] = "十楼的兵营有埋伏：铁栅栏在身后落下，兵营队长带着士兵杀了出来。",
        [7] = "十一楼的仙子：幽灵会让人衰弱，蝙蝠会让人中毒。中了毒就不会再衰弱，衰弱了也就不会中毒。",
        [8] = "十四楼的鉴定师：星阙五层藏着黑珍珠、红宝石和钻石三枚章。带一枚回来，他能让我成为霸者、勇者或贤者。",
        [9] = "十五楼的钥匙商人：用不完的钥匙都可以卖给他，一把红钥匙五百金币。",
        [10] = "黑曜魔将：公主已经被带到了地下最深处，魔王在那里等着。",
        [11] = "地下三层的伤兵：黑袍人扛着公主往地底深处去了。下一层熔岩迷宫的中间有冰之徽章。",
        [12] = "地下五层的贪婪之神：要价更高，给的也更多，生命八百，攻击或防御六点。",
        [13] = "地下七层的祭坛：一百九十点经验就能升三级。",
        [14] = "吸血鬼伯爵留下的魔法之匙刻着“星阙之门”。十七层那扇打不开的门，也许就是它。",
        [15] = "地下十层的石碑：此下为深渊，唯有持星阙之章者方可通行。",
        [16] = "星阙的仙子：十七层密室的楼梯通到了星阙，塔的主人留在星空里的房间。",
        [17] = "地下十四层的任意门商人：任意门三百金币一扇。",
        [18] = "小偷用宝石锄头挖开了地下二十二层塌方的矿道。",
        [19] = "地下二十五层的公主是魔王的替身！真正的公主被关在星阙八层。",
        [20] = "大法师：魔王被他封印在星空里，抓走公主是想用王族的血解开最后的封印。地底的公主是魔王放出的诱饵。",
    };

    public SceneObject? content;
    public Text? emptyText;

    private readonly PanelHold hold = new(hidesPad: true);

    public static string PageText(int index) => Pages.TryGetValue(index, out var text) ? text : UnreadablePage;

    protected override void OnStart()
    {
        var pages = NotepadManager.Instance?.activeIndexes ?? new List<int>();
        if (content?.Transform is RectTransform list)
            for (int i = 0; i < pages.Count; i++)
            {
                var t = UiBuilder.Label(list, "Page" + pages[i].ToString(CultureInfo.InvariantCulture), new Vector2(850, 10), Vector2.Zero,
                    (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + PageText(pages[i]), 34, Alignment.UpperLeft);
                t.LineSpacing = 1.15f;
            }
        emptyText?.Owner.SetActive(pages.Count == 0);
        hold.Take();
    }

    protected override void OnDestroyed() => hold.Release();

    public void Close() => Host.Destroy(Owner);

    // ---------------------------------------------------------------- template

    /// <summary>A dimmed screen with the panel "Bg": the title, the list of pages and a close button.</summary>
    public static readonly Template Template = new("Notepad", Build) { RectRoot = true };

    private static void Build(SceneObject root)
    {
        var bg = HudPanels.Frame(root, new Vector2(980, 1500), "记事本");

        var list = MenuPanels.List(bg, new Vector2(920, 1160), new Vector2(0, 20), 30);
        // A page is as tall as its text.
        list.Content!.Owner.GetComponent<VerticalLayoutGroup>()!.ControlChildHeight = true;
        var empty = UiBuilder.Label(bg, "Empty", new Vector2(800, 80), new Vector2(0, 300), "还没有记下任何事情", 40);
        empty.Color = UiBuilder.Faded;

        var panel = root.AddComponent<UINotepad>();
        panel.content = list.Content.Owner;
        panel.emptyText = empty;
        HudPanels.CloseButton(bg, panel.Close);
    }
}
