using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Pathfinding;

namespace Tower.Game;

/// <summary>
/// The hero's own component beside his mover (the object carries the tag "Player"): a held direction
/// of the keys or the on-screen pad becomes a slide along a straight line, taps walk at tap speed, and
/// bumping into an entity is decided here.
/// </summary>
public sealed class Player : Component
{
    public const float TapSpeed = 20f;
    public const float PadSpeed = 10f;
    public const int PoisonDamage = 5;

    /// <summary>The direction last taken from the keys or the pad: 0 up, 1 right, 2 down, 3 left, −1 none.</summary>
    public int controllerDirection = -1;
    public UIController? controller;
    public MoveableObject? moveableObj;

    public Vector2 pos => moveableObj?.pos ?? Vector2.Zero;
    /// <summary>The cell of the last position reached.</summary>
    public Vector2Int grid => Utils.XYtoGrid(pos);

    private static PlayerManager? Numbers => PlayerManager.Instance;
    public string playerName => Numbers?.playerName ?? "";
    public int LEVEL => Numbers?.LEVEL ?? 0;
    public int HP => Numbers?.HP ?? 0;
    public int ATK => Numbers?.GetATK(false) ?? 0;
    public int DEF => Numbers?.GetDEF(false) ?? 0;
    public int SPEED => Numbers?.SPEED ?? 0;

    private static bool Locked => GameManager.Instance is { playerCanMove: false };

    protected override void OnCreate()
    {
        controller = UIManager.Instance?.Owner.Find("Controller")?.GetComponent<UIController>();
        moveableObj = GetComponent<MoveableObject>();
        EventManager.Instance.AddEventListener(EventNames.OnMoveEnd, OnMoveEnd);
        EventManager.Instance.AddEventListener(EventNames.OnStepEnd, OnStepEnd);
    }

    protected override void OnStart() => Numbers?.RefreshProof();

    protected override void OnDestroyed()
    {
        EventManager.Instance.RemoveEventListener(EventNames.OnMoveEnd, OnMoveEnd);
        EventManager.Instance.RemoveEventListener(EventNames.OnStepEnd, OnStepEnd);
    }

    public Sprite? GetSprite() => moveableObj is { frameSprites.Length: > 0 } m ? m.frameSprites[0] : null;

    protected override void OnFixedTick() => CheckController();

    /// <summary>Turns a held direction into one slide; a release stops the hero on the next cell.</summary>
    private void CheckController()
    {
        if (moveableObj is null) return;
        var input = Host.Input;
        float h = input.GetAxisRaw("Horizontal"), v = input.GetAxisRaw("Vertical");
        if (controller.IsAlive() && (controller.h != 0f || controller.v != 0f))
        {
            h = controller.h;
            v = controller.v;
        }
        int dir = v > 0 ? 0 : v < 0 ? 2 : h > 0 ? 1 : h < 0 ? 3 : -1;
        if (dir == controllerDirection) return;
        controllerDirection = dir;
        if (h == 0f && v == 0f)
        {
            moveableObj.SetNeedStop(true);
            return;
        }
        moveableObj.SetNeedStop(false);
        var grid = MapManager.Instance?.tilemapManager;
        if (!grid.IsAlive()) return;
        grid.WeightingInfluence = 1f;

        var start = Utils.XYtoGrid(Transform.Position);
        if (moveableObj.state == MoveableObjectState.FollowingPath && moveableObj.GetSession() is { } walking)
            start = new Vector2Int(walking.Current.X, walking.Current.Y);

        // Vertical input wins, so the slide is never diagonal.
        var stepBy = dir switch { 0 => new Vector2Int(0, 1), 2 => new Vector2Int(0, -1), 1 => new Vector2Int(1, 0), _ => new Vector2Int(-1, 0) };
        var cell = start;
        while (true)
        {
            var next = cell + stepBy;
            if (next.x < 0 || next.y < 0 || next.x >= GameDefine.MaxX || next.y >= GameDefine.MaxY || grid.HasTile(next)) break;
            cell = next;
            if (grid.HasEntity(cell)) break;
        }
        grid.OnTileClick(cell, true);
        moveableObj.speed = PadSpeed;
    }

    /// <summary>A walking order; refused while a movement lock is held.</summary>
    public void SetDestination(CellIndex target, bool useController)
    {
        if (Locked)
        {
            // Forgotten, so a direction still held is tried again once the lock is gone.
            controllerDirection = -1;
            return;
        }
        if (moveableObj is null) return;
        moveableObj.speed = TapSpeed;
        moveableObj.SetDestination(target, useController);
    }

    /// <summary>
    /// Before the hero enters a cell with an entity: sends it "OnCollided" (the walk ends there, or the
    /// order came from the pad) or "OnCollidedEnter" (a cell on the way), and says whether he may enter.
    /// </summary>
    public bool CheckCollider(SceneObject? entity, bool isLastNode)
    {
        if (!entity.IsAlive()) return true;
        var method = isLastNode ? "OnCollided" : "OnCollidedEnter";
        switch (entity.Tag)
        {
            case "Door":
            case "HiddenWall":
            case "NPC":
            case "Monster":
                entity.CallMethod(method);
                return false;
            case "Item":
                entity.CallMethod(method);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Turns toward a pad direction (−99: the held one) unless a movement lock is held.</summary>
    public void ChangeDirection(int direction)
    {
        if (Locked || moveableObj is null) return;
        if (direction == -99) direction = controllerDirection;
        moveableObj.ChangeDirection(direction);
    }

    public void SetPosition(float x, float y) => moveableObj?.SetPosition(x, y);

    public void SetControllerDirection(int direction) => controllerDirection = direction;

    /// <summary>After every cell: a poisoned hero loses hit points, and dies at none.</summary>
    public void OnStepEnd()
    {
        var numbers = Numbers;
        if (numbers is null || !numbers.POISON) return;
        numbers.SubHp(PoisonDamage, -1);
        if (numbers.HP <= 0) GameManager.Instance?.GameOver("");
    }

    /// <summary>A walk ended: a direction still held starts a new slide on the next tick.</summary>
    public void OnMoveEnd() => controllerDirection = -1;
}
