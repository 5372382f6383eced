using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Pathfinding;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The floor's cell grid on the floor template's root: its name and music, and the 11×11 cells that
/// the wall layer (child "Wall") and the entities under the group objects make. A tap on the floor
/// becomes a walking order for the hero.
/// </summary>
public sealed class TilemapManager : PathGrid
{
    /// <summary>Taps pay this much per unit of weight, so a tapped path goes round occupied cells.</summary>
    public const float TapInfluence = 1000f;
    public const float RefreshDelay = 0.1f;

    /// <summary>Shown by the heads-up display; empty shows the floor number instead.</summary>
    public string floorName = "";
    /// <summary>The floor's music.</summary>
    public AudioClip? BGM;

    /// <summary>The cells, indexed [x, y]; filled by each rebuild.</summary>
    public readonly GameTile?[,] tiles = new GameTile?[GameDefine.MaxX, GameDefine.MaxY];

    /// <summary>The group objects a rebuild scans, in this order.</summary>
    public readonly List<string> floorElements = new() { "Doors", "Monsters", "Items", "NPC", "Stairs", "HiddenWall", "GridTrigger" };

    /// <summary>The tile layer of the child "Wall"; a cell is a wall where it has a tile.</summary>
    public Tilemap? wallTilemap;

    protected override GridNode?[,]? CreateNodes() => tiles;

    // A grid whose floor is going away answers nothing more; its last requests are dropped.
    private bool Gone => IsDestroyed || !Owner.IsAlive();

    /// <summary>Takes the floor's wall layer; called before anything else touches the grid.</summary>
    public void Init()
    {
        wallTilemap = null;
        var wall = Owner.Find("Wall");
        if (wall is not null) wallTilemap = wall.GetComponent<Tilemap>();
        WeightingInfluence = TapInfluence;
    }

    /// <summary>Asks for a rebuild a little later; a burst of changes gives one rebuild after the last.</summary>
    public void Refresh()
    {
        if (Gone) return;
        CancelCallLater(nameof(DoRefresh));
        CallLater(nameof(DoRefresh), RefreshDelay);
    }

    /// <summary>Rebuilds every cell from the wall layer and the entities now.</summary>
    public void DoRefresh()
    {
        if (Gone) return;
        var floorPosition = Owner.Transform.Position;
        for (int x = 0; x < GameDefine.MaxX; x++)
            for (int y = 0; y < GameDefine.MaxY; y++)
            {
                var tile = Utils.GridToTilePosition(new Vector2Int(x, y));
                tiles[x, y] = new GameTile
                {
                    IsWalkable = wallTilemap is null || !wallTilemap.HasTile(tile),
                    WorldPosition = new Vector3(tile.x + 0.5f + floorPosition.X, tile.y + 0.5f + floorPosition.Y, 0f),
                    index = new CellIndex(x, y),
                };
            }

        // Entities stand as direct children of groups at the floor's origin, so the live floor's place
        // plus an entity's local position is its world position.
        var origin = MapManager.Instance?.curMap is { } live && live.IsAlive() ? live.Transform.Position : floorPosition;
        foreach (var groupName in floorElements)
        {
            var group = Owner.Find(groupName);
            if (group is null || group.Transform.ChildCount == 0) continue;
            foreach (var child in group.Transform.Children.ToArray())
            {
                var entity = child.Owner;
                if (!entity.ActiveInHierarchy) continue;
                var local = child.LocalPosition;
                var cell = Utils.XYtoGrid(new Vector2(origin.X + local.X, origin.Y + local.Y));
                Mark(groupName, entity, cell);
            }
        }

        BuildGraph();
        // Several rebuilds within a frame recompute the labels once, a frame later.
        if (MapManager.Instance is { hasShowMonsterCost: true })
            DelayCallManager.Instance().AddDelay(ShowMonsterCostLater, null, 1, true, false, true);
    }

    private static void ShowMonsterCostLater(object? _) => MapManager.Instance?.ShowMonsterCost();

    private void Mark(string group, SceneObject entity, Vector2Int cell)
    {
        switch (group)
        {
            case "Stairs":
                Weigh(cell, 10f);
                break;
            case "GridTrigger":
                if (entity.Name.Contains("Lava", StringComparison.Ordinal)) Weigh(cell, 5f);
                break;
            case "Doors":
                Occupy(cell, entity, 1f);
                break;
            case "Monsters":
                foreach (var covered in CoveredCells(entity, cell)) Occupy(covered, entity, 1f);
                break;
            case "Items":
            case "NPC":
            case "HiddenWall":
                Occupy(cell, entity, 0.1f);
                break;
        }
    }

    private void Weigh(Vector2Int cell, float weight)
    {
        if (TileAt(cell) is { } t) t.Weighting = weight;
    }

    private void Occupy(Vector2Int cell, SceneObject entity, float weight)
    {
        if (TileAt(cell) is not { } t) return;
        t.Weighting = weight;
        t.Entity = entity;
    }

    private GameTile? TileAt(Vector2Int c) => OnGrid(c) ? tiles[c.x, c.y] : null;

    private static bool OnGrid(Vector2Int c) => c.x >= 0 && c.y >= 0 && c.x < GameDefine.MaxX && c.y < GameDefine.MaxY;

    /// <summary>
    /// The cells a monster stands on. A picture of one cell or less marks its own cell; a bigger one, w by h
    /// world units, marks i from floor(−a) to ceil(a) and j from floor(−b) to ceil(b) around its cell, with
    /// a = (w − 1) / 2 and b = (h − 1) / 2: three cells across for anything from just over one to three units.
    /// Cells off the grid are left out. The big pictures are drawn centred on their cell to fit.
    /// </summary>
    public static IEnumerable<Vector2Int> CoveredCells(SceneObject entity, Vector2Int cell)
    {
        var sprite = entity.GetComponent<SpriteRenderer>()?.Sprite;
        if (sprite is null)
        {
            yield return cell;
            yield break;
        }
        var scale = entity.Transform.LossyScale;
        var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (size.X <= 1f && size.Y <= 1f)
        {
            yield return cell;
            yield break;
        }
        float a = (size.X - 1f) / 2f, b = (size.Y - 1f) / 2f;
        for (int i = (int)MathF.Floor(-a); i <= (int)MathF.Ceiling(a); i++)
            for (int j = (int)MathF.Floor(-b); j <= (int)MathF.Ceiling(b); j++)
            {
                var c = new Vector2Int(cell.x + i, cell.y + j);
                if (OnGrid(c)) yield return c;
            }
    }

    /// <summary>Orders the hero of the live floor to walk to the cell; a wall cell does nothing.</summary>
    public void OnTileClick(Vector2Int cell, bool useController)
    {
        var tile = GetTile(cell);
        if (tile is null) return;
        PlayerManager.Instance?.GetPlayer()?.SetDestination(tile.index, useController);
    }

    /// <summary>The walkable cell's tile; none for a wall or a cell off the grid.</summary>
    public GameTile? GetTile(Vector2Int cell)
    {
        if (!OnGrid(cell) || HasTile(cell)) return null;
        return tiles[cell.x, cell.y];
    }

    /// <summary>The cell's tile without the wall test.</summary>
    public GameTile? GetGameTile(Vector2Int cell) => OnGrid(cell) ? tiles[cell.x, cell.y] : null;

    /// <summary>Whether the wall layer has a tile on the cell.</summary>
    public bool HasTile(Vector2Int cell) => wallTilemap is not null && wallTilemap.HasTile(Utils.GridToTilePosition(cell));

    /// <summary>Whether something weighs on the cell: an entity, stairs or lava.</summary>
    public bool HasEntity(Vector2Int cell) => GetGameTile(cell) is { Weighting: > 0f };

    /// <summary>The short marker animation on a tapped cell, in the UI root's world layer.</summary>
    public void ShowGridClickEffect(Vector2Int cell)
    {
        var canvas = UIManager.Instance?.GetComponent<Canvas>();
        var parent = canvas is null ? null : WorldLayer.Create(canvas).Transform;
        var template = Host.Resources.LoadTemplate("Prefabs/Click");
        if (template is null)
        {
            Host.Log.Error("Template not found: Prefabs/Click");
            return;
        }
        // The world layer's units are world units, so the cell's world point is the local position there.
        var click = Host.Instantiate(template, new Vector3(Utils.GridToXY(cell), 0f), parent, worldPosition: parent is null);
        if (click.GetComponent<SpriteRenderer>() is { } sr) sr.SortingOrder = 1;
        var anim = click.GetComponent<SimpleFrameAnimation>();
        if (anim is null)
        {
            Host.Destroy(click);
            return;
        }
        anim.frameInterval = 0.02f;
        anim.PlayOnce(() => Host.Destroy(click));
    }

    protected override void OnFrame()
    {
        if (wallTilemap is null) return;
        base.OnFrame();
        var input = Host.Input;
        if (!input.PointerDown) return;
        var cam = Camera.Main;
        if (cam is null) return;
        var world = cam.ScreenToWorld(input.PointerPosition);
        var tileCell = wallTilemap.WorldToCell(new Vector3(world, 0f));
        var cell = Utils.TilePositionToGrid(new Vector3(tileCell.x, tileCell.y, tileCell.z));
        if (!OnGrid(cell)) return;
        WeightingInfluence = TapInfluence;
        OnTileClick(cell, false);
        ShowGridClickEffect(cell);
    }
}
