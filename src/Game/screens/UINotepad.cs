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

    /// <summary>What the hero wrote down, by page index.</summary>
    public static readonly IReadOnlyDictionary<int, string> Pages = new Dictionary<int, string>
    {
        [1] = "塔底的老人：看清怪物的攻击和防御再动手，打不过的就先绕开。黄门要黄钥匙，蓝门要蓝钥匙，钥匙要省着用。",
        [2] = "仙子：宝石能让你变强，药水能救你的命。走之前记得存档，塔里可没有后悔药。",
        [3] = "三楼的商人：给他金币就能换来生命、攻击或防御，买得越多，要价越高。",
        [11] = "地下三层的伤兵：黑袍人扛着公主往地底深处去了。下一层熔岩迷宫的中间有冰之徽章。",
        [12] = "地下五层的贪婪之神：要价更高，给的也更多，生命八百，攻击或防御六点。",
        [13] = "地下七层的祭坛：一百九十点经验就能升三级。",
        [14] = "吸血鬼伯爵留下的魔法之匙刻着“星阙之门”。十七层那扇打不开的门，也许就是它。",
        [15] = "地下十层的石碑：此下为深渊，唯有持星阙之章者方可通行。",
        [16] = "星阙的仙子：五层有三枚章，只能拿走一枚。眼见的未必是真的。",
        [17] = "地下十四层的商人卖任意门，三百金币一扇。站在刻着花纹的门旁用它。",
        [18] = "小偷用宝石锄头挖开了地下二十二层塌方的矿道。",
        [19] = "地下二十五层的公主是魔王的替身！真正的公主被关在星阙八层。",
        [20] = "大法师：地底的公主是魔王放出的诱饵。打倒八层的魔王，带公主回家。",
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
