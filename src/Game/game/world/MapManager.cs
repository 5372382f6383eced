using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// Owner of the one live floor of the game scene. Every floor change goes through <see cref="LoadMap"/>:
/// the run is saved into "autosave", the floor object replaced, its saved state restored, its grid rebuilt
/// and the hero made on it.
/// </summary>
public sealed class MapManager : Component
{
    public const string FloorTemplatePrefix = "Prefabs/Floors/Floor_";
    public static readonly Vector3 FloorPosition = new(0f, 3f, 0f);
    public static readonly Vector3 SnapshotPosition = new(-1000f, -1000f, 0f);
    /// <summary>On floor 0 the cell (0, 0) of a new run stands for the entrance.</summary>
    public static readonly Vector2Int EntranceCell = new(5, 0);
    public static readonly Vector2Int StairsArrival = new(-1, -1);
    public const string AutoSaveFailedText = "自动存档失败";

    private static MapManager? _instance;

    public static MapManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    private int _curFloorNum;
    private SceneObject? _curMap;
    /// <summary>Lowest floor visited in this run.</summary>
    public int minFloorNum;
    /// <summary>Highest floor below 100 visited in this run.</summary>
    public int maxFloorNum;
    /// <summary>The preview copy of a floor, while the teleporter shows one.</summary>
    public SceneObject? snapshotMap;
    public bool hasShowMonsterCost;
    public bool hasGetFlyTools;
    /// <summary>The live floor's grid.</summary>
    public TilemapManager? tilemapManager;

    public int curFloorNum => _curFloorNum;
    public SceneObject? curMap => _curMap.IsAlive() ? _curMap : null;

    protected override void OnCreate()
    {
        _instance = this;
        PlayerManager.LiveFloor = LiveFloor;
        hasShowMonsterCost = false;
        hasGetFlyTools = false;
    }

    private static SceneObject? LiveFloor() => Instance?.curMap;

    public static string FloorTemplate(int n) => FloorTemplatePrefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes floor <paramref name="n"/> the live floor with the hero on <paramref name="cell"/>. A floor without
    /// a template is refused (logged) before anything is saved or destroyed, and false comes back.
    /// </summary>
    public bool LoadMap(int n, Vector2Int cell)
    {
        var template = Host.Resources.LoadTemplate(FloorTemplate(n));
        if (template is null)
        {
            Host.Log.Error($"LoadMap: floor {n} has no template \"{FloorTemplate(n)}\"; the hero stays where he is");
            return false;
        }

        if (curMap is { } old)
        {
            if (SaveManager.Instance is { } save && !save.SaveFile(SaveManager.AutoSaveSlot))
                UIManager.Instance?.ShowTips(AutoSaveFailedText);
            Host.DestroyImmediate(old);
        }
        _curMap = null;
        tilemapManager = null;

        var floor = Host.Instantiate(template, FloorPosition, null, worldPosition: true);
        floor.Name = "Floor_" + n.ToString(CultureInfo.InvariantCulture);
        _curMap = floor;
        _curFloorNum = n;
        tilemapManager = floor.GetComponent<TilemapManager>();
        tilemapManager?.Init();
        SaveManager.Instance?.LoadFloor(n, floor);
        tilemapManager?.DoRefresh();

        if (n < minFloorNum) minFloorNum = n;
        if (n < 100 && n > maxFloorNum) maxFloorNum = n;
        EventManager.Instance.TriggerEvent(EventNames.OnFloorChanged);

        if (n == 0 && cell == Vector2Int.zero) cell = EntranceCell;
        Host.Log.Info($"LoadMap: Floor_{n.ToString(CultureInfo.InvariantCulture)}, hero on {cell}");
        var heroTemplate = Host.Resources.LoadTemplate("Prefabs/Player");
        if (heroTemplate is null) Host.Log.Error("Template not found: Prefabs/Player");
        else
        {
            var hero = Host.Instantiate(heroTemplate, new Vector3(Utils.GridToXY(cell), 0f), floor.Transform, worldPosition: true);
            hero.Name = "Player";
        }

        if (tilemapManager?.BGM is { } music) SoundManager.Instance?.PlayBgMusic(music, 1f, true, false);
        return true;
    }

    /// <summary>Goes to a floor; the cell (−1, −1) puts the hero on the stairs he would arrive by.</summary>
    public bool FlyTo(int n, Vector2Int cell)
    {
        int old = _curFloorNum;
        if (!LoadMap(n, cell)) return false;
        if (cell == StairsArrival)
        {
            bool up = old < n ? false : n != old || n < 1;
            MovePlayerToStairs(up);
        }
        return true;
    }

    /// <summary>Puts the hero on the live floor's "Stairs/StairsUp" (up) or "Stairs/StairsDown".</summary>
    public void MovePlayerToStairs(bool up)
    {
        var name = up ? "Stairs/StairsUp" : "Stairs/StairsDown";
        var stairs = Find(name);
        var hero = PlayerManager.Instance?.GetPlayer();
        if (stairs is null || hero is null)
        {
            Host.Log.Error($"MovePlayerToStairs: Floor_{_curFloorNum} has no {name} or no hero");
            return;
        }
        var p = stairs.Transform.Position;
        hero.SetPosition(p.X, p.Y);
    }

    /// <summary>A preview copy of a floor far from the live one, with its saved state; no grid, hero or music.</summary>
    public void LoadMapSnapshot(int n)
    {
        CloseMapSnapshot();
        var template = Host.Resources.LoadTemplate(FloorTemplate(n));
        if (template is null)
        {
            Host.Log.Error($"LoadMapSnapshot: floor {n} has no template \"{FloorTemplate(n)}\"");
            return;
        }
        var snap = Host.Instantiate(template, SnapshotPosition, null, worldPosition: true);
        snap.Name = "Snapshoot_Floor_" + n.ToString(CultureInfo.InvariantCulture);
        snapshotMap = snap;
        snap.GetComponent<TilemapManager>()?.Init();
        SaveManager.Instance?.LoadFloor(n, snap);
    }

    public void CloseMapSnapshot()
    {
        if (snapshotMap.IsAlive()) Host.DestroyImmediate(snapshotMap);
        snapshotMap = null;
    }

    /// <summary>The live floor's child at that path ("Doors/Door_1"), or none.</summary>
    public SceneObject? Find(string name) => curMap?.Find(name);

    /// <summary>A monster made during play at a world point under the live floor's "Monsters"; any other type gives none.</summary>
    public SceneObject? NewEntity(string type, string template, float x, float y, string name)
    {
        if (type != "monster") return null;
        var group = Find("Monsters");
        if (group is null) return null;
        if (string.IsNullOrEmpty(name))
            name = template + "_r" + Host.Random.Range(10000, 100000).ToString(CultureInfo.InvariantCulture);
        var t = Host.Resources.LoadTemplate("Prefabs/" + "Monster" + "/" + template);
        if (t is null)
        {
            Host.Log.Error($"NewEntity: no template \"Prefabs/Monster/{template}\"");
            return null;
        }
        var o = Host.Instantiate(t, new Vector3(x, y, 0f), group.Transform, worldPosition: true);
        o.Name = name;
        tilemapManager?.Refresh();
        return o;
    }

    /// <summary>The monsters of the active objects under the live floor's "Monsters", in hierarchy order.</summary>
    public List<Monster> GetAllMonsters() =>
        Find("Monsters") is { } group ? group.GetComponentsInChildren<Monster>() : new List<Monster>();

    /// <summary>Recomputes the damage label of every monster of the live floor, making the missing ones.</summary>
    public void ShowMonsterCost()
    {
        if (curMap is not { } floor) return;
        var layer = floor.Find("MonstersCost");
        if (layer is null)
        {
            layer = Host.CreateObject("MonstersCost", floor.Transform);
            layer.Transform.LocalPosition = Vector3.Zero;
        }
        var fight = BattleManager.Instance;
        if (fight is null)
        {
            Host.Log.Error("ShowMonsterCost: no fight manager");
            return;
        }
        var template = Host.Resources.LoadTemplate(UIMonsterCost.TemplatePath);
        foreach (var monster in GetAllMonsters())
        {
            var preview = fight.SimpleMonsterCost(monster, true);
            if (!monster.monsterCost.IsAlive())
            {
                if (template is null)
                {
                    Host.Log.Error("Template not found: " + UIMonsterCost.TemplatePath);
                    return;
                }
                var label = Host.Instantiate(template, Vector3.Zero, layer.Transform);
                label.Name = "Cost_" + monster.Name;
                monster.monsterCost = label.GetComponent<UIMonsterCost>();
            }
            monster.UpdateMonsterCost(preview.cost, preview.recover);
        }
    }
}
