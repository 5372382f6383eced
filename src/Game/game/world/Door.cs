using System.Globalization;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>An entity of the group "Doors" (tag "Door") that blocks the hero until its rule lets it open.</summary>
public sealed class Door : Component
{
    public const string ConfirmText = "是否要开门";
    public const string NoItemTips = "道具不足";
    public const string OpenSuffix = "_OPEN";
    public const float TipsSeconds = 3f;
    /// <summary>After a refusal for lack of the item, bumps are ignored this long.</summary>
    public const float CheckedSeconds = 0.5f;

    public int DoorId;
    /// <summary>The open rule.</summary>
    public DoorEvents eventName = DoorEvents.NONE;
    /// <summary>NEED_ITEM: the item id as decimal text first; DIE_MONSTERS: the monsters' object names.</summary>
    public List<string> eventParams = new();
    /// <summary>Run a story block after the door opened and went.</summary>
    public bool TRIGGER_EVENT;
    /// <summary>Base name of that block; empty means the door's object name.</summary>
    public string TRIGGER_EVENT_NAME = "";
    /// <summary>Tip shown when the door refuses.</summary>
    public string OPEN_FAIL_TIPS = "";
    public AudioClip? OpenAudio;
    /// <summary>A bump is being handled or the door is animating.</summary>
    public bool collided;
    /// <summary>The door refused for lack of the item a moment ago.</summary>
    public bool _checked;

    /// <summary>The hero bumped into the door.</summary>
    public void OnCollided()
    {
        if (collided || _checked) return;
        collided = true;
        CheckEvent();
    }

    /// <summary>The door stands in the middle of a tapped path: ask first.</summary>
    public void OnCollidedEnter()
    {
        if (collided) return;
        UIManager.Instance?.Confirm(ConfirmText, OnCollided);
    }

    private void CheckEvent()
    {
        switch (eventName)
        {
            case DoorEvents.NONE:
                Open(true);
                break;
            case DoorEvents.NEED_ITEM:
                CheckItem();
                break;
            case DoorEvents.DIE_MONSTERS:
                CheckDieMonsters();
                break;
            default:
                // These give way only to the anywhere door or to story blocks.
                collided = false;
                FailTips();
                break;
        }
    }

    private void CheckItem()
    {
        int itemId = 0;
        if (eventParams.Count > 0) int.TryParse(eventParams[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out itemId);
        if (itemId == 0)
        {
            collided = false;
            Host.Log.Error("没有配置道具 ID");
            return;
        }
        var bag = BagManager.Instance;
        if (bag is null || bag.GetItem(itemId) <= 0)
        {
            collided = false;
            UIManager.Instance?.ShowTips(OPEN_FAIL_TIPS.Length > 0 ? OPEN_FAIL_TIPS : NoItemTips, TipsSeconds);
            _checked = true;
            CallLater(nameof(RevertChecked), CheckedSeconds);
            return;
        }
        bag.Decrease(itemId, 1);
        Open(true);
    }

    private void CheckDieMonsters()
    {
        var save = SaveManager.Instance;
        foreach (var name in eventParams)
        {
            if (save is not null && save.ContainsDieMonster(name)) continue;
            collided = false;
            FailTips();
            Host.Log.Info("还没有杀死怪物 " + name);
            return;
        }
        Open(true);
    }

    private void FailTips()
    {
        if (OPEN_FAIL_TIPS.Length > 0) UIManager.Instance?.ShowTips(OPEN_FAIL_TIPS, TipsSeconds);
    }

    public void RevertChecked() => _checked = false;

    /// <summary>Plays the opening; then the door goes (<paramref name="destroy"/>) or is only hidden.</summary>
    public void Open(bool destroy)
    {
        collided = true;
        PlayAudio();
        Action done = destroy ? OpenedAndGone : OpenedAndHidden;
        var anim = GetComponent<SimpleFrameAnimation>();
        // Without frames the animation never ends: finish at once rather than leave the door stuck.
        if (anim is null || anim.sprites.Length == 0) done();
        else anim.PlayOnce(done);
    }

    private void OpenedAndGone()
    {
        collided = false;
        DestoryDoor();
        if (TRIGGER_EVENT)
            StoryInterfaceManager.Instance?.Show((TRIGGER_EVENT_NAME.Length > 0 ? TRIGGER_EVENT_NAME : Name) + OpenSuffix);
    }

    private void OpenedAndHidden()
    {
        Owner.SetActive(false);
        collided = false;
        RefreshGrid();
    }

    /// <summary>Shows the door again and plays the opening backward; it blocks after the grid's rebuild.</summary>
    public void Close()
    {
        Owner.SetActive(true);
        collided = true;
        var anim = GetComponent<SimpleFrameAnimation>();
        if (anim is null || anim.sprites.Length == 0) collided = false;
        else anim.PlayOnce(Closed, true);
        RefreshGrid();
        PlayAudio();
    }

    private void Closed() => collided = false;

    public void DestoryDoor()
    {
        Owner.SetActive(false);
        Host.Destroy(Owner);
    }

    protected override void OnDestroyed() => RefreshGrid();

    private static void RefreshGrid() => MapManager.Instance?.tilemapManager?.Refresh();

    private void PlayAudio()
    {
        if (OpenAudio is not null) SoundManager.Instance?.PlaySound(OpenAudio, 1f, false);
    }
}
