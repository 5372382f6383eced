using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Pathfinding;

namespace Tower.Game;

/// <summary>
/// Walks its object from cell to cell along found paths, one fixed tick at a time, and draws it facing
/// the way it walks. The hero (tag "Player") also reports every cell he completes, stops at a movement
/// lock and bumps into the entities on his way.
/// </summary>
public sealed partial class MoveableObject : Component
{
    public const string PlayerTag = "Player";

    /// <summary>World units per 60 fixed ticks.</summary>
    public float speed = 3f;
    /// <summary>The sprite row faced: 0 down, 1 left, 2 right, 3 up.</summary>
    public int direction;
    public int frameIndex;
    /// <summary>Frames per row of <see cref="frameSprites"/>.</summary>
    public int frameMax = 2;
    /// <summary>Seconds per frame while following a path.</summary>
    public float frameInterval = 0.1f;
    /// <summary>Seconds per frame otherwise.</summary>
    public float idleFrameInterval = 0.1f;
    /// <summary>Time since the last frame change; below 0 the animation stands still.</summary>
    public float frameTimer = -1f;
    /// <summary>Rows of <see cref="frameMax"/> sprites: down, left, right, up.</summary>
    public Sprite[] frameSprites = Array.Empty<Sprite>();
    private Vector2 _pos;
    public bool isMoving;
    public MoveableObjectState state = MoveableObjectState.Idle;
    public Vector3 lastPosition;
    private PathCursor? session;
    /// <summary>The cell last reached.</summary>
    public CellIndex currentIndex = CellIndex.Invalid;
    public TilemapManager? searchGrid;
    /// <summary>Ask again for a path that stopped being walkable.</summary>
    public bool dynamicRoutes;
    public bool dynamicObstacle = true;
    private bool needStop;
    private bool useController;

    /// <summary>The last cell reached, in world units rounded to one decimal.</summary>
    public Vector2 pos => _pos;
    public bool IsObstructing => dynamicObstacle;
    public bool NeedStop => needStop;
    public int GetDirection() => direction;
    public PathCursor? GetSession() => session;

    private bool IsHero => Owner.Tag == PlayerTag;

    private static bool Locked => GameManager.Instance is { playerCanMove: false };

    protected override void OnCreate()
    {
        var p = Transform.Position;
        _pos = new Vector2(p.X, p.Y);
        lastPosition = p;
    }

    protected override void OnStart()
    {
        if (!searchGrid.IsAlive()) searchGrid = MapManager.Instance?.tilemapManager;
        if (!searchGrid.IsAlive())
            Host.Log.Warning($"Agent [{Name}]: The are no AStar Grids in the scene. Pathfinding is not possible");
        frameTimer = 0f;
    }

    // ---------------------------------------------------------------- orders

    /// <summary>Asks the grid for a path to the cell; the answer decides what the object does.</summary>
    public void SetDestination(CellIndex target, bool useController)
    {
        var start = currentIndex;
        ChangeState(MoveableObjectState.AwaitingPath);
        // A new order never cuts a step short: it starts from the cell being walked into.
        if (session is not null) start = session.Current;
        if (start == CellIndex.Invalid && searchGrid.IsAlive())
        {
            start = searchGrid.NearestIndex(Transform.Position);
            currentIndex = start;
        }
        this.useController = useController;
        if (!searchGrid.IsAlive())
        {
            NoNewPath();
            return;
        }
        searchGrid.RequestPath(start, target, OnPathFound);
    }

    /// <summary>Walks to a cell unless it is a wall; the story bridge moves characters this way.</summary>
    public void MoveToGrid(Vector2Int cell)
    {
        var tile = searchGrid.IsAlive() ? searchGrid.GetTile(cell) : null;
        if (tile is not null) SetDestination(tile.index, false);
    }

    private void OnPathFound(GridPath? path, PathStatus status)
    {
        if (!this.IsAlive() || !Owner.IsAlive()) return;
        switch (status)
        {
            case PathStatus.SameStartEnd:
                if (IsHero) GetComponent<Player>()?.ChangeDirection(-99);
                needStop = true;
                ChangeState(MoveableObjectState.FollowingPath);
                return;
            case PathStatus.PathNotFound:
                OnDestinationUnreachable();
                NoNewPath();
                return;
            case PathStatus.PathFound when path is not null:
                if (Locked)
                {
                    // The answer is dropped; a step already under way still ends on its cell.
                    if (WalkingIntoCell()) FinishStep();
                    return;
                }
                needStop = false;
                session = new PathCursor(path);
                if (currentIndex == session.Current && !TurnAndAdvance()) return;
                ChangeState(MoveableObjectState.FollowingPath);
                return;
            default:
                NoNewPath();
                return;
        }
    }

    /// <summary>
    /// An order that gives no new path: an object between two cells finishes its step onto the cell it
    /// walks into and stops there, instead of freezing half-way; one standing on its cell goes idle.
    /// </summary>
    private void NoNewPath()
    {
        if (WalkingIntoCell()) FinishStep();
        else
        {
            session = null;
            ChangeState(MoveableObjectState.Idle);
        }
    }

    private bool WalkingIntoCell() => session is not null && currentIndex != session.Current;

    private void FinishStep()
    {
        needStop = true;
        ChangeState(MoveableObjectState.FollowingPath);
    }

    // ---------------------------------------------------------------- the walk

    protected override void OnFixedTick() => PathMove();

    private void PathMove()
    {
        if (state != MoveableObjectState.FollowingPath)
        {
            lastPosition = Transform.Position;
            if (!IsHero) UpdateFrameAnimation(Host.Time.FixedDeltaTime, true);
            return;
        }
        if (session is null)
        {
            ChangeState(MoveableObjectState.Idle);
            return;
        }
        if (!session.HasReached(Transform.Position))
        {
            MoveTowards();
            return;
        }

        var p = Transform.Position;
        _pos = new Vector2(Round1(p.X), Round1(p.Y));
        if (IsHero)
        {
            EventManager.Instance.TriggerEvent(EventNames.OnStepEnd);
            if (Locked) needStop = true;
        }
        // A listener may have changed the floor: this object is gone with the old one.
        if (!this.IsAlive() || !Owner.IsAlive() || session is null) return;

        currentIndex = session.Current;
        if (needStop || session.IsAtLast)
        {
            var c = session.CurrentCentre;
            Transform.Position = new Vector3(c.X, c.Y, 0f);
            lastPosition = Transform.Position;
            session = null;
            OnDestinationReached();
            ChangeState(MoveableObjectState.Idle);
            needStop = false;
            return;
        }
        if (dynamicRoutes && !session.Path.IsFullyWalkable())
        {
            SetDestination(session.Path.Last, false);
            return;
        }
        if (!TurnAndAdvance()) return;
        MoveTowards();
        if (!dynamicRoutes && !session.Path.IsFullyWalkable())
        {
            Host.Log.Warning($"Agent [{Name}]: I cannot reach that destination anymore. The path has been blocked");
            // The step just begun still ends on its cell.
            needStop = true;
        }
    }

    private static float Round1(float v) => MathF.Round(v, 1, MidpointRounding.ToEven);

    private void MoveTowards()
    {
        UpdateFrameAnimation(Host.Time.FixedDeltaTime, false);
        var target = session!.CurrentCentre;
        target.Z = 0f;
        var from = lastPosition;
        float step = speed / 60f;
        var delta = target - from;
        float distance = delta.Length();
        var next = distance <= step || distance == 0f ? target : from + delta / distance * step;
        isMoving = Vector3.DistanceSquared(next, Transform.Position) >= 1e-10f;
        Transform.Position = next;
        lastPosition = next;
    }

    /// <summary>Faces from the current node toward the next.</summary>
    private void CheckDirection()
    {
        if (session?.NextCentre is not { } n) return;
        var c = session.CurrentCentre;
        int row = direction;
        if (n.Y > c.Y) row = 3;
        else if (n.Y < c.Y) row = 0;
        else if (n.X > c.X) row = 2;
        else if (n.X < c.X) row = 1;
        ChangeSpriteDirection(row);
    }

    /// <summary>Whether the object may enter the next node's cell; the hero bumps into what stands there.</summary>
    private bool CheckEntity()
    {
        if (session?.NextCentre is not { } next) return true;
        var grid = MapManager.Instance?.tilemapManager;
        if (!grid.IsAlive()) grid = searchGrid;
        var tile = grid.IsAlive() ? grid.GetGameTile(Utils.XYtoGrid(next)) : null;
        if (tile?.Entity is null) return true;
        if (!IsHero) return true;
        var hero = GetComponent<Player>();
        if (hero is null) return true;
        bool isLastNode = useController || session.IsLast(session.Step + 1);
        return hero.CheckCollider(tile.Entity, isLastNode);
    }

    private void OnDestinationUnreachable() { }

    private void OnDestinationReached()
    {
        if (IsHero)
        {
            EventManager.Instance.TriggerEvent(EventNames.OnMoveEnd);
            return;
        }
        // Its entity now stands elsewhere.
        MapManager.Instance?.tilemapManager?.Refresh();
    }

    private void ChangeState(MoveableObjectState next)
    {
        if (next == MoveableObjectState.FollowingPath && state != MoveableObjectState.FollowingPath) frameTimer = 0f;
        if (next == MoveableObjectState.Idle && state != MoveableObjectState.Idle && IsHero)
        {
            frameTimer = -1f;
            frameIndex = 0;
            UpdateSprite();
        }
        state = next;
    }

    // ---------------------------------------------------------------- placing and drawing

    /// <summary>Puts the object on a point; the path being followed and the state stay as they are.</summary>
    public void SetPosition(float x, float y)
    {
        Transform.Position = new Vector3(x, y, 0f);
        _pos = new Vector2(x, y);
        if (searchGrid.IsAlive()) currentIndex = searchGrid.NearestIndex(Transform.Position);
    }

    /// <summary>Turns to the row of a pad direction: 0 up, 1 right, 2 down, 3 left; 4 and more are rows.</summary>
    public void ChangeDirection(int padDirection)
    {
        if (padDirection < 0) return;
        int row = padDirection switch { 0 => 3, 1 => 2, 2 => 0, 3 => 1, _ => padDirection };
        ChangeSpriteDirection(row);
    }

    public void ChangeSpriteDirection(int row)
    {
        if (row == direction) return;
        direction = row;
        UpdateSprite();
    }

    public void SetNeedStop(bool value) => needStop = value;

    public void StartFrameAnimation() => frameTimer = 0f;

    public void StopFrameAnimation()
    {
        frameTimer = -1f;
        frameIndex = 0;
        UpdateSprite();
    }

    private void UpdateFrameAnimation(float time, bool force)
    {
        if (!force && frameTimer < 0f) return;
        frameTimer += time;
        float interval = state == MoveableObjectState.FollowingPath ? frameInterval : idleFrameInterval;
        if (frameTimer < interval) return;
        frameTimer = 0f;
        frameIndex = frameIndex + 1 >= frameMax ? 0 : frameIndex + 1;
        UpdateSprite();
    }

    private void UpdateSprite()
    {
        if (!this.IsAlive() || !Owner.IsAlive() || frameSprites.Length == 0) return;
        int i = frameIndex + frameMax * direction;
        if (i >= frameSprites.Length || i < 0) i = ((i % frameSprites.Length) + frameSprites.Length) % frameSprites.Length;
        Utils.ChangeSprite(Owner, frameSprites[i]);
    }

    /// <summary>Turns toward the next cell and steps the cursor on, unless what stands there ends the walk.</summary>
    private bool TurnAndAdvance()
    {
        CheckDirection();
        if (!CheckEntity())
        {
            session = null;
            ChangeState(MoveableObjectState.Idle);
            OnDestinationReached();
            return false;
        }
        session!.Advance();
        return true;
    }
}
