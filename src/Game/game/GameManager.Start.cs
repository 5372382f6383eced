using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>The run's start: the game in progress, or a new run with the starting numbers of its difficulty.</summary>
public sealed partial class GameManager
{
    /// <summary>Starting numbers and items of a new run for one difficulty.</summary>
    public sealed record StartingRun(int HP, int ATK, int DEF, int SPEED, int CRIT, (int Id, int Count)[] Items);

    public static readonly StartingRun EasyStart = new(1000, 20, 20, 5, 8, new[] { (10001, 5), (10002, 3), (10003, 1), (10011, 1) });
    public static readonly StartingRun ClassicStart = new(1000, 10, 10, 2, 5, new[] { (10001, 1), (10002, 1), (10003, 1) });

    public static StartingRun StartFor(string difficult) => difficult == "easy" ? EasyStart : ClassicStart;

    protected override void OnStart()
    {
        Host.Log.Info("GameManager Start!");
        var save = SaveManager.Instance;
        // The configuration asks about the stored account, as on the title: a scene started straight away reads it here.
        if (!GlobalData.Instance.loginRecordRead) save?.LoadLoginInfo();
        Online.InitConfigs.Instance.DoInit(null);
        var map = MapManager.Instance;
        if (save is null || map is null)
        {
            Host.Log.Warning("GameManager: no save manager or no map manager here; no run starts");
            return;
        }

        save.Load(null);
        DEBUG = save.LoadDebugMode();
        DIFFICULT = save.LoadDifficultMode();
        map.minFloorNum = save.LoadPlayerMinFloorNum();
        map.maxFloorNum = save.LoadPlayerMaxFloorNum();
        if (!map.LoadMap(save.LoadPlayerFloorNum(), save.LoadPlayerGrid()))
        {
            // A run saved on a floor the content no longer has still gets a floor to stand on.
            Host.Log.Error($"GameManager: the saved floor {save.LoadPlayerFloorNum()} cannot be loaded; the hero starts at the entrance");
            map.LoadMap(0, Vector2Int.zero);
        }
        Host.Log.Info("NewGame: " + save.isNewGame);
        Host.Log.Info("DEBUG: " + DEBUG);

        var global = GlobalData.Instance;
        if (save.isNewGame) DIFFICULT = global.difficult;
        else global.difficult = DIFFICULT;
        Host.Log.Info("Mode: " + DIFFICULT);

        BagManager.Instance?.Init();
        PlayerManager.Instance?.Init(save.LoadPlayerAttr());
        NotepadManager.Instance?.Init();

        if (save.isNewGame) BeginNewRun(StartFor(DIFFICULT));
        // The starting items are given before the tracker listens, so they earn nothing.
        AchievementManager.Instance.Init();
        // Does nothing when the title already started it in this process.
        Online.AdSDKManager.Instance.Init();
        if (save.Problem is { } problem) UIManager.Instance?.ShowTips(problem);
    }

    /// <summary>Writes a new run's numbers straight into the hero, then gives the starting items in order.</summary>
    private static void BeginNewRun(StartingRun start)
    {
        if (PlayerManager.Instance is { } p)
        {
            p.HP = start.HP;
            p.ATK = start.ATK;
            p.DEF = start.DEF;
            p.SPEED = start.SPEED;
            p.CRIT = start.CRIT;
        }
        if (BagManager.Instance is { } bag)
            foreach (var (id, count) in start.Items) bag.Increase(id, count);
    }
}
