using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game;

/// <summary>
/// The fight flow: a fight takes a movement lock, shows an explosion and settles 0.6 seconds later from
/// the closed-form result; with <see cref="showBattleUI"/> on it is played out blow by blow instead.
/// </summary>
public sealed partial class BattleManager
{
    public const float SettleDelay = 0.6f;
    public const float AnimatedSettleDelay = 1f;
    /// <summary>Frames between the fatal explosion of a forced fight and the end of the run.</summary>
    public const int ForcedLossFrames = 50;

    /// <summary>Plays the fight out in the battle window instead of settling it at once.</summary>
    public bool showBattleUI;
    /// <summary>Played with every explosion of a fight.</summary>
    public AudioClip? attackAudio;
    /// <summary>The dialog layer; explosions and the battle window go under it.</summary>
    public UIManager? uiManager;
    /// <summary>The open battle window of the blow-by-blow mode.</summary>
    public SceneObject? ui;
    public string battlePrefab = "Prefabs/UI/Battle";
    public string boomPrefab = "Prefabs/FrameAnimations/Boom";
    public int playerHp;
    public int finalPlayerHp;
    public Monster? monster;
    public int monsterHp;
    public int finalMonsterHp;
    /// <summary>The monster whose fight is being settled.</summary>
    public Monster? finalMonster;
    /// <summary>Seconds between blows.</summary>
    public float timeInterval = 0.4f;
    /// <summary>Seconds since the last blow.</summary>
    public float time;
    public bool inBattle;
    /// <summary>Who strikes next: 1 the hero, 2 the monster.</summary>
    public int attackSide = 1;
    /// <summary>The result the settling reads.</summary>
    public BattleResultStruct? battleResult;

    // Blow-by-blow bookkeeping: the hero's hit points at the start, and whether the last round hurt anyone.
    private int startHp;
    private int heroBlows;
    private bool roundHurt;

    private UIManager? Ui => uiManager.IsAlive() ? uiManager : UIManager.Instance;

    public void SetEnemyData(Monster enemy)
    {
        monster = enemy;
        monsterHp = enemy.HP;
    }

    /// <summary>
    /// Starts the fight against <see cref="monster"/>; <paramref name="beBattle"/>: the monster attacks.
    /// False when the plain fight cannot be won (the lock is back, unless the monster attacked).
    /// </summary>
    public bool Go(bool beBattle)
    {
        CloseWindow();
        var gm = GameManager.Instance;
        gm?.SetPlayerCanMove(false);
        var hero = PlayerManager.Instance;
        player = hero?.GetPlayer();
        playerAtk = hero?.GetATK(false) ?? 0;
        playerHp = hero?.HP ?? 0;
        if (monster is null || hero is null)
        {
            Host.Log.Error("BattleManager.Go: no monster or no hero");
            gm?.SetPlayerCanMove(true);
            return false;
        }
        Host.Log.Info($"[Battle] against {monster.Name}: hero HP {playerHp}");
        if (!showBattleUI) return SimpleBattle(beBattle);

        var parent = Ui?.Transform;
        ui = Host.Instantiate(battlePrefab, Vector3.Zero, parent);
        // Without the window the blows still run and settle the same way; only nothing shows them.
        if (ui is null) Host.Log.Error("Battle window not found: " + battlePrefab);
        else ui.GetComponent<UIBattle>()?.SetData(player, monster);
        startHp = playerHp;
        heroBlows = 0;
        roundHurt = false;
        attackSide = 1;
        inBattle = true;
        battleEnd = false;
        time = timeInterval * 0.5f;
        return true;
    }

    public bool SimpleBattle(bool beBattle)
    {
        var gm = GameManager.Instance;
        var enemy = monster!;
        battleResult = SimpleMonsterCost(enemy, false);
        if (battleResult.cost < 0)
        {
            if (!beBattle)
            {
                gm?.SetPlayerCanMove(true);
                return false;
            }
            // Forced into a fight he cannot win: the lock stays and the run ends.
            BoomAt(player?.pos ?? Vector2.Zero);
            DelayCallManager.Instance().AddDelay(EndRun, null, ForcedLossFrames);
            return false;
        }

        var hero = PlayerManager.Instance!;
        playerHp = battleResult.recover > 0 ? hero.HP + battleResult.recover - battleResult.cost : hero.HP - battleResult.cost;
        finalMonster = enemy;
        monsterHp = 0;
        finalPlayerHp = playerHp;
        finalMonsterHp = 0;
        BoomAt(beBattle ? player?.pos ?? Vector2.Zero : new Vector2(enemy.Transform.Position.X, enemy.Transform.Position.Y));
        CallLater(nameof(BattleFinish), SettleDelay);
        return true;
    }

    private static void EndRun(object? _) => GameManager.Instance?.GameOver("");

    protected override void OnFrame()
    {
        if (!inBattle) return;
        if (battleEnd)
        {
            finalMonster = monster;
            inBattle = false;
            finalPlayerHp = playerHp;
            finalMonsterHp = monsterHp;
            // No closed form for a fight played out: the settling reads what the blows cost.
            battleResult = new BattleResultStruct { cost = startHp - playerHp, turn = heroBlows };
            CallLater(nameof(BattleFinish), AnimatedSettleDelay);
            return;
        }
        time += Host.Time.DeltaTime;
        if (time < timeInterval) return;
        time = 0f;
        OneTurn(false);
    }

    /// <summary>One blow, the hero's or the monster's: attack less defence, never below 0.</summary>
    public void OneTurn(bool onlyCalc)
    {
        if (monster is null) return;
        var hero = PlayerManager.Instance;
        if (attackSide == 1)
        {
            int damage = Math.Max(playerAtk - monster.DEF, 0);
            heroBlows++;
            monsterHp = Math.Max(monsterHp - damage, 0);
            if (!onlyCalc) Window?.MonsterBeAttacked(damage, monsterHp);
            if (monsterHp <= 0) battleEnd = true;
            roundHurt = damage > 0;
            attackSide = 2;
        }
        else
        {
            int damage = Math.Max(monster.ATK - (hero?.GetDEF(false) ?? 0), 0);
            playerHp = Math.Max(playerHp - damage, 0);
            if (!onlyCalc) Window?.PlayerBeAttacked(damage, playerHp);
            if (playerHp <= 0) battleEnd = true;
            // A round in which neither side hurts the other would go on for ever: it ends undecided.
            if (!roundHurt && damage == 0) battleEnd = true;
            attackSide = 1;
        }
    }

    private UIBattle? Window => ui.IsAlive() ? ui.GetComponent<UIBattle>() : null;

    /// <summary>Applies the outcome: the won fight's numbers and the defeat, or the hero's loss.</summary>
    public void BattleFinish()
    {
        var hero = PlayerManager.Instance;
        if (finalMonsterHp <= 0)
        {
            if (hero is not null) hero.SubHp(hero.HP - finalPlayerHp, -1);
            if (battleResult is { recover: > 0 } r) Ui?.ShowTips("回血 " + r.recover, 3);
            finalMonster?.Defeat(battleResult, true);
        }
        else if (finalPlayerHp <= 0)
        {
            if (hero is not null)
            {
                hero.SubHp(hero.HP, -1);
                if (finalMonster is not null) hero.Defeat(finalMonster);
            }
        }
        CloseWindow();
        GameManager.Instance?.SetPlayerCanMove(true);
        Host.Log.Info($"[Battle] settled with {finalMonster?.Name}: hero HP {finalPlayerHp}");
    }

    private void CloseWindow()
    {
        if (ui.IsAlive()) Host.Destroy(ui);
        ui = null;
    }

    private void BoomAt(Vector2 at)
    {
        ShowBoom(at.X, at.Y);
        if (attackAudio is not null) SoundManager.Instance?.PlaySound(attackAudio);
    }

    /// <summary>The explosion effect at a world point, played once and then destroyed.</summary>
    public void ShowBoom(float x, float y)
    {
        var template = Host.Resources.LoadTemplate(boomPrefab);
        if (template is null)
        {
            Host.Log.Error("Template not found: " + boomPrefab);
            return;
        }
        var canvas = Ui?.GetComponent<Canvas>();
        // World effects of the dialog layer live in its world layer, whose units are world units.
        var parent = canvas is null ? null : WorldLayer.Create(canvas).Transform;
        var boom = Host.Instantiate(template, new Vector3(x, y, 0f), parent, worldPosition: parent is null);
        var anim = boom.GetComponent<SimpleFrameAnimation>();
        if (anim is null)
        {
            Host.Destroy(boom);
            return;
        }
        anim.PlayOnce(() => Host.Destroy(boom));
    }

    public void ShowMagicBoom(float x, float y) => ShowBoom(x, y);

    public int CalcPlayerAtk(Monster _) => PlayerManager.Instance?.GetATK(false) ?? 0;
}
