using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// The operations story blocks call by name. One method per name: the script registry leaves overloaded
/// names out. A path names an object of the live floor as "Group/Name".
/// </summary>
public sealed partial class StoryInterfaceManager
{
    public const string MissingSuffix = " 不存在";
    public const string NoMoverSuffix = "中，MoveableObject 不存在";
    public const string HPTips = "生命提升 ";
    public const string ATKTips = "攻击提升 ";
    public const string DEFTips = "防御提升 ";
    public const float TipsSeconds = 3f;
    /// <summary>Where a floor that is not live is built to change its saved state: far outside the view.</summary>
    public static readonly Vector3 TempFloorPosition = new(2000f, 2000f, 0f);

    /// <summary>The live floor's object at the path, or none with the path logged.</summary>
    private SceneObject? FindOnFloor(string path)
    {
        var o = MapManager.Instance?.Find(path);
        if (o is null) HostLog.Error(path + MissingSuffix);
        return o;
    }

    private static void RefreshGrid() => MapManager.Instance?.tilemapManager?.Refresh();

    private static Vector2Int ToCell(Vector2 grid) => new((int)grid.X, (int)grid.Y);

    // ---------------------------------------------------------------- floor objects

    public void OpenDoor(string name, bool notDestroy)
    {
        var door = FindDoor(name);
        door?.Open(!notDestroy);
    }

    public void CloseDoor(string name)
    {
        var door = FindDoor(name);
        door?.Close();
    }

    private Door? FindDoor(string name)
    {
        var path = "Doors/" + name;
        var o = FindOnFloor(path);
        if (o is null) return null;
        var door = o.GetComponent<Door>();
        if (door is null) HostLog.Error(path + "中，Door" + MissingSuffix);
        return door;
    }

    /// <summary>Sends the object's mover to the cell; it only walks if no lock is held when the path comes.</summary>
    public void Move(string path, Vector2 grid)
    {
        var o = FindOnFloor(path);
        if (o is null) return;
        var mover = o.GetComponent<MoveableObject>();
        if (mover is null)
        {
            HostLog.Error(path + NoMoverSuffix);
            return;
        }
        mover.MoveToGrid(ToCell(grid));
    }

    public void TweenTo(string path, Vector2 grid, float time)
    {
        var o = FindOnFloor(path);
        if (o is null) return;
        var t = o.Transform;
        var from = t.Position;
        var to = new Vector3(Utils.GridToXY(ToCell(grid)), from.Z);
        Host.Tweens.Value(t, 0f, 1f, time, k => t.Position = Vector3.Lerp(from, to, k));
    }

    public void Remove(string path)
    {
        var o = FindOnFloor(path);
        if (o is null) return;
        Destroy(o);
    }

    private void Destroy(SceneObject o)
    {
        // Hidden at once so that nothing meets it again before it is gone.
        o.SetActive(false);
        Host.Destroy(o);
        RefreshGrid();
    }

    public void SetActive(string path, bool active)
    {
        var o = FindOnFloor(path);
        if (o is null) return;
        o.SetActive(active);
        RefreshGrid();
    }

    public void FadeIn(string path, float time)
    {
        var o = FindOnFloor(path);
        if (o is null) return;
        o.SetActive(true);
        if (o.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Alpha = 0f;
            Host.Tweens.Fade(sprite, 1f, time);
        }
        RefreshGrid();
    }

    public void FadeOut(string path, float time, bool not_destroy = false)
    {
        var o = FindOnFloor(path);
        if (o is null) return;
        void Done()
        {
            if (!o.IsAlive()) return;
            if (not_destroy)
            {
                o.SetActive(false);
                RefreshGrid();
            }
            else Destroy(o);
        }
        if (o.GetComponent<SpriteRenderer>() is not { } sprite)
        {
            // Nothing to fade: it goes at once, as it would at the end of the fade.
            Done();
            return;
        }
        sprite.Alpha = 1f;
        Host.Tweens.Fade(sprite, 0f, time).OnComplete(Done);
    }

    /// <summary>
    /// Shows or hides an object of a floor that is not live, in that floor's saved state. The floor is built
    /// far away with its saved state, changed, recorded and destroyed in the same call.
    /// </summary>
    public void SetActiveInOtherFloor(int floorNum, string path, bool active)
    {
        var template = Host.Resources.LoadTemplate(MapManager.FloorTemplate(floorNum));
        if (template is null)
        {
            HostLog.Error(MapManager.FloorTemplate(floorNum) + MissingSuffix);
            return;
        }
        var floor = Host.Instantiate(template, TempFloorPosition, null, worldPosition: true);
        floor.Name = "Temp_Floor_" + floorNum.ToString(CultureInfo.InvariantCulture);
        var tiles = floor.GetComponent<TilemapManager>();
        tiles?.Init();
        SaveManager.Instance?.LoadFloor(floorNum, floor);
        tiles?.DoRefresh();
        if (floor.Find(path) is { } o)
        {
            o.SetActive(active);
            SaveManager.Instance?.SaveFloor(floorNum, floor);
        }
        Host.DestroyImmediate(floor);
    }

    // ---------------------------------------------------------------- hero and bag

    public void OpenShop(int shopId) => ShopManager.Instance?.Open(shopId);

    public void AddItem(int itemId, int num) => BagManager.Instance?.Increase(itemId, num);

    public bool SubItem(int itemId, int num) => BagManager.Instance?.Decrease(itemId, num) ?? false;

    public int GetItem(int itemId) => BagManager.Instance?.GetItem(itemId) ?? 0;

    public bool SubExp(int exp)
    {
        var hero = PlayerManager.Instance;
        if (hero is null || hero.EXP < exp) return false;
        hero.SubExp(exp);
        return true;
    }

    public void AddGold(int num) => PlayerManager.Instance?.AddGold(num);

    public bool SubGold(int num)
    {
        var hero = PlayerManager.Instance;
        if (hero is null || hero.GOLD < num) return false;
        hero.SubGold(num);
        return true;
    }

    /// <summary>Raises HP, ATK or DEF with a tip; any other name changes nothing but the display still redraws.</summary>
    public void AddPlayerAttribute(string attr, int num)
    {
        var hero = PlayerManager.Instance;
        string? tips = null;
        // The hero's own operations announce the change; an unknown name announces it here.
        switch (attr)
        {
            case "HP" when hero is not null: hero.AddHP(num); tips = HPTips; break;
            case "ATK" when hero is not null: hero.AddATK(num); tips = ATKTips; break;
            case "DEF" when hero is not null: hero.AddDEF(num); tips = DEFTips; break;
            default: EventManager.Instance.TriggerEvent(EventNames.OnPlayerAttributeChanged); break;
        }
        if (tips is not null) Ui?.ShowTips(tips + num.ToString(CultureInfo.InvariantCulture), TipsSeconds);
    }

    public int GetPlayerAttribute(string attr) => PlayerManager.Instance is not { } hero ? -1 : attr switch
    {
        "LEVEL" => hero.LEVEL,
        "PROOF_LEVEL" => hero.PROOF_LEVEL,
        _ => -1,
    };

    public bool IsWeek() => PlayerManager.Instance?.WEEK ?? false;

    public bool SetWeek(bool status) => PlayerManager.Instance?.SetWEEK(status) ?? false;

    public bool IsPoison() => PlayerManager.Instance?.POISON ?? false;

    public bool SetPoison(bool status) => PlayerManager.Instance?.SetPOISON(status) ?? false;

    public int GetProof() => (int)(PlayerManager.Instance?.PROOF_TYPE ?? ENUM_PROOF_TYPE.NONE);

    public void SetProofLevel(int level) => PlayerManager.Instance?.ChangeProofLevel(level);

    public void ChangeProof(ENUM_PROOF_TYPE proof_type) => PlayerManager.Instance?.ChangeProof(proof_type);

    /// <summary>The profession pages from start to end; the hero waits until the last one is pressed.</summary>
    public void ShowProofIntro(int start, int end) => UIIntro.OpenHeld(Host, Ui, start, end);

    public void StoryIntegerAdd(string key, int num) => Utils.StoryIntegerAdd(flowChat, key, num);

    // ---------------------------------------------------------------- dialogs

    /// <summary>OK runs the named block; an empty name only closes the box.</summary>
    public void ShowConfirmBox(string content, string? callbackBlockId = null)
    {
        Action? ok = string.IsNullOrEmpty(callbackBlockId) ? null : () => Show(callbackBlockId);
        Ui?.Confirm(content, ok);
    }

    public void ShowPopTips(string content) => Ui?.ShowTips(content, TipsSeconds);

    // ---------------------------------------------------------------- fights, floors, sounds

    public void Battle(string monsterName) => Fight(monsterName, false);

    /// <summary>The monster attacks: it keeps the speed 9 it is given here.</summary>
    public void BeBattle(string monsterName) => Fight(monsterName, true);

    private void Fight(string monsterName, bool beBattle)
    {
        var path = "Monsters/" + monsterName;
        var o = FindOnFloor(path);
        if (o is null) return;
        var monster = o.GetComponent<Monster>();
        var battle = BattleManager.Instance;
        if (monster is null || battle is null)
        {
            HostLog.Error(path + (monster is null ? "中，Monster" : "中，BattleManager") + MissingSuffix);
            return;
        }
        if (beBattle) monster.SPEED = 9;
        battle.SetEnemyData(monster);
        battle.Go(beBattle);
    }

    public void FlyTo(int floorNum, int grid_x, int grid_y) => MapManager.Instance?.FlyTo(floorNum, new Vector2Int(grid_x, grid_y));

    public void ShowBoom(Vector2 grid)
    {
        var at = Utils.GridToXY(ToCell(grid));
        BattleManager.Instance?.ShowBoom(at.X, at.Y);
    }

    public void PlayBgMusic(AudioClip clip, bool loop) => SoundManager.Instance?.PlayBgMusic(clip, 1f, loop, false);

    public void PlaySound(AudioClip clip) => SoundManager.Instance?.PlaySound(clip, 1f, false);
}
