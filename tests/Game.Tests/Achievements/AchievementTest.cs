using Tower.Framework;
using Tower.Game.Tests.Rules;
using Tower.Platform;
using Tower.Platform.Story;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Achievements;

/// <summary>
/// The game scene as the achievements see it: hero, bag, save manager, the story bridge with the run's
/// counters, a live floor number, and the tracker started on a fresh "Achievement" file.
/// </summary>
public abstract class AchievementTest : RulesTest
{
    protected static readonly string[] Counters =
        { "HolyWater", "LAVA_Times", "POSION_FIGHT_WEEK", "KillKnight", "ShopBuyHP", "RandomDoor_Times", "Shop5Times", "Shop6Times" };

    protected readonly SaveManager Save;
    protected readonly Flowchart Flow;
    protected readonly UIManager Ui;
    protected readonly MapManager Map;

    protected static AchievementManager Tracker => AchievementManager.Instance;

    protected AchievementTest()
    {
        FrameworkSetup.Register(Host);
        Ui = Canvas.Create(Host).Owner.AddComponent<UIManager>();
        var scene = Host.CreateObject("GameScene");
        Save = scene.AddComponent<SaveManager>();
        Map = scene.AddComponent<MapManager>();
        Flow = scene.AddComponent<Flowchart>();
        var vars = "public text Gifts = \"\"\n" + string.Concat(Counters.Select(c => $"public int {c} = 0\n"));
        Assert.Empty(Flow.Load(new StorySource("run.story", vars)));
        scene.AddComponent<StoryInterfaceManager>().flowChat = Flow;
        GameManager.DIFFICULT = "classic";
        Tracker.Init();
    }

    /// <summary>Makes floor <paramref name="n"/> the live floor (an empty one where the content has none).</summary>
    protected void EnterFloor(int n)
    {
        var path = MapManager.FloorTemplate(n);
        if (!Host.Resources.HasTemplate(path)) Host.Resources.RegisterTemplate(path, new Template("Floor", EmptyFloor));
        Assert.True(Map.LoadMap(n, Vector2Int.zero));
    }

    private static void EmptyFloor(SceneObject floor) { }

    public override void Dispose()
    {
        Tracker.Dispose();
        GameManager.DIFFICULT = "classic";
        base.Dispose();
    }

    /// <summary>The tips on screen, oldest first.</summary>
    protected List<UITips> Tips => Ui.tipsList.AsEnumerable().Reverse().ToList();

    /// <summary>The ids whose tips are on screen, in the order they were granted.</summary>
    protected int[] Granted()
    {
        var byTip = Tracker.achievementConfig.Values.ToDictionary(r => AchievementManager.TipPrefix + r.name, r => r.id);
        return Tips.Select(t => byTip[t.tipsText!.Content]).ToArray();
    }

    protected void TakeGift() => Utils.StoryStringsAdd(Flow, "Gifts", "0", unique: false);

    protected static EventManager Bus => EventManager.Instance;
}
