using System.Numerics;
using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// A monster of the group "Monsters" (tag "Monster"): its kind, numbers and story hooks as the template sets
/// them. A bump hands it to a story block, refuses an unbeatable fight, or asks the fight manager to fight.
/// </summary>
public sealed class Monster : Component
{
    /// <summary>Kind of monster: handbook key and the rules that single out a kind.</summary>
    public int monsterId;
    public string monsterName = "";
    public string monsterNameEn = "";
    public int HP = 1;
    public int ATK = 1;
    /// <summary>Ignores the hero's defence.</summary>
    public bool Magic;
    public bool Poison;
    public bool Week;
    public int DEF = 1;
    /// <summary>Dodge in percent.</summary>
    public int SPEED = 1;
    /// <summary>Critical bonus in percent.</summary>
    public int CRIT;
    /// <summary>Immune to the hero's profession skills.</summary>
    public bool SKILL_INVALID;
    /// <summary>Immune to the brave's second strike.</summary>
    public bool WATER_SHIELD;
    public int DROP_EXP = 1;
    public int DROP_GOLD = 1;
    public bool TRIGGER_EVENT;
    /// <summary>Event name of the story hooks; empty means the object's name.</summary>
    public string TRIGGER_EVENT_NAME = "";
    /// <summary>Its defeat adds the object's name to the run's list of killed monsters.</summary>
    public bool ADD_TO_DIE_LIST;

    public const string UnbeatableTips = "不可战胜该怪";
    /// <summary>Bumps are ignored this long after a refused fight.</summary>
    public const float RefusalGuard = 0.5f;
    /// <summary>The damage label stands this far above the monster.</summary>
    public const float CostLabelRise = 0.55f;

    /// <summary>The mover of the same object.</summary>
    public MoveableObject? moveableObj;
    /// <summary>No operation reads it.</summary>
    public bool shake;
    /// <summary>A bump is being handled.</summary>
    public bool collided;
    /// <summary>Bumps are ignored (for a moment after a refused fight).</summary>
    public bool _checked;

    /// <summary>The damage label over the monster, while the labels are on.</summary>
    public UIMonsterCost? monsterCost;

    private string EventName => string.IsNullOrEmpty(TRIGGER_EVENT_NAME) ? Name : TRIGGER_EVENT_NAME;

    private static void Tips(string text) => UIManager.Instance?.ShowTips(text, 3);

    protected override void OnCreate() => moveableObj = GetComponent<MoveableObject>();

    // The label is placed when its monster moves (and by the label when the camera does), not every frame:
    // a floor whose monsters stand still costs nothing for its labels.
    private bool followed;

    private void OnMoved(Transform _) => UpdateMonsterCostPosition();

    protected override void OnDestroyed()
    {
        if (followed) Transform.Moved -= OnMoved;
        followed = false;
        MapManager.Instance?.tilemapManager?.Refresh();
        if (monsterCost.IsAlive() && monsterCost.Owner.IsAlive()) Host.Destroy(monsterCost.Owner);
        monsterCost = null;
    }

    /// <summary>The hero bumped into it: a story block, a refusal, or a fight.</summary>
    public void OnCollided()
    {
        if (collided || _checked) return;
        collided = true;
        if (TRIGGER_EVENT && StoryInterfaceManager.Instance is { } story && story.Show(EventName + "_BEFORE"))
        {
            collided = false;
            return;
        }
        var fight = BattleManager.Instance;
        if (fight is null)
        {
            Host.Log.Error($"Monster {Name}: no fight manager");
            collided = false;
            return;
        }
        if (fight.SimpleMonsterCost(this, false).cost < 0)
        {
            collided = false;
            _checked = true;
            CallLater(nameof(RevertChecked), RefusalGuard);
            Tips(UnbeatableTips);
            return;
        }
        Battle();
        collided = false;
    }

    /// <summary>Reached in the middle of a tapped path: the player confirms the fight.</summary>
    public void OnCollidedEnter()
    {
        Host.Log.Info("Monster OnCollidedEnter , Name: " + Name);
        UIManager.Instance?.Confirm("是否要攻击 " + monsterName, OnCollided);
    }

    public void Battle()
    {
        var fight = BattleManager.Instance;
        if (fight is null) return;
        fight.SetEnemyData(this);
        fight.Go(false);
    }

    /// <summary>
    /// Statuses and rewards (when a result and an award are given), the death list, "OnMonsterDie", the
    /// story hooks and the removal. A "_DIE" block takes over the removal.
    /// </summary>
    public void Defeat(BattleResultStruct? battleResult, bool hasAward)
    {
        var hero = PlayerManager.Instance;
        if (battleResult is { cost: > 0 } && hero is not null)
        {
            // Poison first: a monster with both poisons, and a hero never carries both.
            if (Poison && hero.SetPOISON(true)) Tips("勇士已中毒");
            if (Week && hero.SetWEEK(true)) Tips("勇士已衰弱");
        }

        if (hasAward)
        {
            var gains = new List<string>();
            if (DROP_EXP > 0)
            {
                hero?.AddExp(DROP_EXP);
                gains.Add("经验 +" + DROP_EXP);
            }
            if (DROP_GOLD > 0)
            {
                hero?.AddGold(DROP_GOLD);
                gains.Add("金币 +" + DROP_GOLD);
            }
            var message = "打败" + monsterName;
            if (gains.Count > 0) message += "，获得 " + string.Join("，", gains);
            Tips(message);
        }

        if (ADD_TO_DIE_LIST) SaveManager.Instance?.AddDieMonster(Name);

        EventManager.Instance.TriggerEvent<Monster, BattleResultStruct?>(EventNames.OnMonsterDie, this, battleResult);

        var story = StoryInterfaceManager.Instance;
        var eventName = EventName;
        // The story removes the monster itself.
        if (TRIGGER_EVENT && story is not null && story.Show(eventName + "_DIE")) return;

        Owner.SetActive(false);
        Host.Destroy(Owner);

        if (TRIGGER_EVENT) story?.Show(eventName + "_AFTER_DIE");
    }

    /// <summary>The damage overlay's cost and heal for this monster.</summary>
    public void UpdateMonsterCost(int num, int recover)
    {
        if (!monsterCost.IsAlive()) return;
        monsterCost.SetNum(num, recover);
        UpdateMonsterCostPosition();
    }

    public void UpdateMonsterCostPosition()
    {
        if (!monsterCost.IsAlive()) return;
        if (!followed && !IsDestroyed)
        {
            Transform.Moved += OnMoved;
            followed = true;
        }
        var p = Transform.Position;
        monsterCost.UpdatePosition(new Vector2(p.X, p.Y + CostLabelRise));
    }

    public void SetPosition(float x, float y)
    {
        moveableObj?.SetPosition(x, y);
        MapManager.Instance?.tilemapManager?.Refresh();
    }

    public void RevertChecked() => _checked = false;
}
