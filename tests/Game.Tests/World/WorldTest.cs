using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Pathfinding;

namespace Tower.Game.Tests.World;

/// <summary>
/// A stepped host over the game's content and the test floors, with the game scene a call away, and the
/// ways a player moves the hero: taps on cells, held keys, the pad.
/// </summary>
public abstract class WorldTest : GameTest
{
    private static readonly WorldContent content = new();

    protected WorldTest(IUrlLauncher? urlLauncher = null) : base(content.Root, urlLauncher)
    {
        GlobalData.Instance.difficult = "classic";
        GameSetup.Register(Host);
    }

    protected string DataDirectory => Host.Device.DataDirectory;

    /// <summary>A story with public variables of each kind and a private one, as the scene's flowchart may hold.</summary>
    protected const string Story = """
        public int COUNT = 3
        public bool FLAG = true
        public text NAME = "起"
        int PRIVATE = 7
        == Hello ==
        > 你好
        """;

    /// <summary>
    /// Loads the game scene and runs its first frame: the run has started. <paramref name="story"/> is loaded
    /// into the scene's flowchart first, as the story bridge does.
    /// </summary>
    protected void StartGame(string? story = null)
    {
        Host.LoadSceneNow(GameScene.Name);
        if (story is not null) Flow.Load(new Platform.Story.StorySource("test.story", story));
        Run.Frame();
    }

    /// <summary>Loads the tower's own story files, with the run's variables, into the scene's flowchart.</summary>
    protected void LoadTowerStory(params string[] files)
    {
        var real = Path.Combine(ContentLocator.Find(), "story");
        var sources = files.Prepend("variables.story").Select(f => new Platform.Story.StorySource(f, File.ReadAllText(Path.Combine(real, f))));
        Assert.Empty(Flow.Load(sources.ToArray()));
    }

    /// <summary>The texts of the tips on screen, the newest first.</summary>
    protected List<string> Tips => UIManager.Instance!.tipsList.Select(t => t.tipsText!.Content).ToList();

    protected Platform.Story.Flowchart Flow => StoryInterfaceManager.Instance!.flowChat!;

    protected MapManager Map => MapManager.Instance!;
    protected TilemapManager Grid => Map.tilemapManager!;
    protected SaveManager Saves => SaveManager.Instance!;
    protected GameManager Game => GameManager.Instance!;
    protected Player Hero => PlayerManager.Instance!.GetPlayer()!;
    protected MoveableObject Mover => Hero.moveableObj!;
    protected Vector2Int HeroCell => Utils.XYtoGrid(Hero.Transform.Position);
    protected UIController Pad => UIManager.Instance!.Owner.Find("Controller")!.GetComponent<UIController>()!;

    /// <summary>Goes to a floor with the hero on a cell, as stairs would, and lets the floor settle.</summary>
    protected void GoTo(int floor, int x, int y)
    {
        Assert.True(Map.LoadMap(floor, new Vector2Int(x, y)));
        Run.Frame();
    }

    protected static CellIndex Cell(int x, int y) => new(x, y);

    /// <summary>The design-screen point where the main camera shows a cell's centre.</summary>
    protected static Vector2 DesignPoint(Vector2Int cell) => Camera.Main!.WorldToViewport(Utils.GridToXY(cell));

    protected void TapCell(int x, int y) => Run.Click(DesignPoint(new Vector2Int(x, y)));

    /// <summary>
    /// Frames until the hero stands still (or the limit), then the cells he stood on, in order. Every frame
    /// he must lie on a row or a column of cell centres: he never cuts a corner.
    /// </summary>
    protected List<Vector2Int> WalkTrace(int maxFrames = 600)
    {
        var trace = new List<Vector2Int> { HeroCell };
        for (int i = 0; i < maxFrames; i++)
        {
            Run.Frame();
            if (!Hero.IsAlive()) break;
            Assert.True(OnGridLines(), $"the hero left the grid lines at {Hero.Transform.Position}");
            var c = HeroCell;
            if (OnCentre() && c != trace[^1]) trace.Add(c);
            if (Mover.state == MoveableObjectState.Idle && OnCentre()) break;
        }
        return trace;
    }

    protected bool OnGridLines()
    {
        var p = Hero.Transform.Position;
        var c = Utils.GridToXY(Utils.XYtoGrid(p));
        return MathF.Abs(p.X - c.X) < 0.01f || MathF.Abs(p.Y - c.Y) < 0.01f;
    }

    protected bool OnCentre()
    {
        var p = Hero.Transform.Position;
        var c = Utils.GridToXY(Utils.XYtoGrid(p));
        return MathF.Abs(p.X - c.X) < 0.01f && MathF.Abs(p.Y - c.Y) < 0.01f;
    }

    /// <summary>Holds keys for the frames, then lets them go.</summary>
    protected void Hold(int frames, params Key[] keys)
    {
        foreach (var k in keys) Run.Press(k);
        Run.Frames(frames);
        foreach (var k in keys) Run.Release(k);
    }

    protected static bool Straight(Vector2Int a, Vector2Int b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y) == 1;
}
