using Tower.Platform;

namespace Tower.Game.Tests.World;

/// <summary>The game started with a story that counts what the floor's entities run.</summary>
public abstract class EntityTest : WorldTest
{
    protected const string Counting = """
        public text DIE_MONSTERS = ""
        public text HIDDEN_WALLS = ""
        public int OPENED = 0
        public int STEPS = 0
        public int TALKS = 0
        public int SECRETS = 0
        == Door1_OPEN ==
        OPENED += 1
        == Floor96_Step ==
        STEPS += 1
        == OldMan ==
        TALKS += 1
        wait 0.5
        """;

    protected EntityTest() => StartGame(Counting);

    protected int Var(string name) => Flow.GetIntegerVariable(name);

    protected BagManager Bag => BagManager.Instance!;

    protected SceneObject Entity(string path) => Map.Find(path)!;

    protected IEnumerable<string> Logged(LogLevel level) =>
        Host.Log.Recent.Where(l => l.Level == level).Select(l => l.Text);

    /// <summary>Puts a new entity of a template on a cell of the live floor and rebuilds the grid.</summary>
    protected SceneObject Place(string group, string template, string name, int x, int y)
    {
        var o = Host.Instantiate("Prefabs/" + template, Tower.Game.Content.ContentLibrary.EntityLocalPosition(new Vector2Int(x, y)), Entity(group).Transform)!;
        o.Name = name;
        Grid.DoRefresh();
        return o;
    }

    /// <summary>Frames for the given seconds of stepped time.</summary>
    protected void Seconds(float s) => Run.Frames((int)MathF.Ceiling(s * 60f));
}
