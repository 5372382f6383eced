/*
 * Pins the rules for the hero's numbers: which changes are limited or refused, how often each is
 * announced, and how profession, bag and status shape the values used in a fight. RulesTest
 * supplies the hero, the bag, the avatar and the Announced counter, and this class adds a record
 * of profession events. Tests set the hero's public fields directly, call one operation, and
 * compare the numbers, the events and the avatar's pictures. The last test follows a lost fight
 * into the story blocks.
 */
using System.Globalization;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Story;

namespace Tower.Game.Tests.Rules;

public sealed class PlayerManagerTests : RulesTest
{
    /// <summary>
    /// Holds every profession event in the order it came, so a comparison with it checks the count
    /// as well as the values.
    /// </summary>
    private readonly List<(ENUM_PROOF_TYPE type, int level)> proofs = new();

    public PlayerManagerTests() => EventManager.Instance.AddEventListener<ENUM_PROOF_TYPE, int>(EventNames.OnChangeProof, OnProof);

    private void OnProof(ENUM_PROOF_TYPE type, int level) => proofs.Add((type, level));

    /// <summary>
    /// The identity checks below depend on repeated loads of one path giving the same array.
    /// </summary>
    private Sprite[] Sheet(string path) => Host.Resources.LoadSprites(path);

    /// <summary>
    /// Integer division drops the half: 15 gives 7 and -15 gives -7. With raw set, the weakness is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(true, false, 15, 7)]
    [InlineData(true, true, 15, 15)]
    [InlineData(false, false, 15, 15)]
    [InlineData(true, false, -15, -7)] // toward zero
    public void Weakness_halves_attack_and_defence_in_force_only(bool weak, bool raw, int value, int inForce)
    {
        (Hero.WEEK, Hero.ATK, Hero.DEF) = (weak, value, value);
        Assert.Equal((inForce, inForce), (Hero.GetATK(raw), Hero.GetDEF(raw)));
        // The halving happens on reading. The stored number stays whole, so ending the weakness
        // needs no restoring.
        Assert.Equal(value, Hero.ATK);
    }

    /// <summary>
    /// Turning a status on is refused while the other one is on. Turning one off is accepted even
    /// when it was not on, and it leaves the other alone.
    /// </summary>
    [Theory]
    [InlineData("WEEK", "SetPOISON", true, false, true, false)]
    [InlineData("WEEK", "SetPOISON", false, true, true, false)]
    [InlineData("POISON", "SetWEEK", true, false, false, true)]
    [InlineData("POISON", "SetWEEK", false, true, false, true)]
    [InlineData("POISON", "SetPOISON", false, true, false, false)]
    [InlineData("", "SetWEEK", true, true, true, false)]
    [InlineData("WEEK", "SetWEEK", true, true, true, false)] // again: still a success
    public void Weakened_and_poisoned_never_both(string status, string setter, bool value, bool accepted, bool week, bool poison)
    {
        (Hero.WEEK, Hero.POISON) = (status == "WEEK", status == "POISON");
        bool answer = setter == "SetWEEK" ? Hero.SetWEEK(value) : Hero.SetPOISON(value);
        Assert.Equal((accepted, week, poison), (answer, Hero.WEEK, Hero.POISON));
        // A refusal is silent, while an accepted call announces once even if the value was already
        // the same.
        Assert.Equal(accepted ? 1 : 0, Announced);
    }

    /// <summary>
    /// Each subtraction has its own lower limit: gold stops at 0 (30 - 50 gives 0), experience may
    /// go negative (30 - 50 gives -20), and health stops at the limit the caller passes (60 - 100
    /// gives -1).
    /// </summary>
    [Theory]
    [InlineData("SubGold", "GOLD", 30, 50, 0)]
    [InlineData("SubGold", "GOLD", 80, 50, 30)]
    [InlineData("SubExp", "EXP", 30, 50, -20)]
    [InlineData("SubHp", "HP", 60, 100, -1)] // never below the least the caller passes
    [InlineData("SubHp", "HP", 600, 100, 500)]
    [InlineData("AddHP", "HP", 600, -100, 500)]
    [InlineData("AddATK", "ATK", 10, 5, 15)]
    [InlineData("AddDEF", "DEF", 10, 5, 15)]
    [InlineData("AddLevel", "LEVEL", 1, 2, 3)]
    [InlineData("AddExp", "EXP", 1, 2, 3)]
    [InlineData("AddGold", "GOLD", 1, 2, 3)]
    public void Each_change_lands_and_announces_once(string operation, string field, int start, int amount, int after)
    {
        // GetField finds public fields by exact name, so renaming one or turning it into a
        // property makes this null and fails the test.
        var f = typeof(PlayerManager).GetField(field)!;
        f.SetValue(Hero, start);
        switch (operation)
        {
            case "SubGold": Hero.SubGold(amount); break;
            case "SubExp": Hero.SubExp(amount); break;
            case "SubHp": Hero.SubHp(amount, -1); break;
            case "AddHP": Hero.AddHP(amount); break;
            case "AddATK": Hero.AddATK(amount); break;
            case "AddDEF": Hero.AddDEF(amount); break;
            case "AddLevel": Hero.AddLevel(amount); break;
            case "AddExp": Hero.AddExp(amount); break;
            case "AddGold": Hero.AddGold(amount); break;
            // A misspelt operation in the table fails here instead of passing without having
            // called anything.
            default: throw new ArgumentException(operation);
        }
        Assert.Equal(after, (int)f.GetValue(Hero)!);
        Assert.Equal(1, Announced);
    }

    /// <summary>
    /// A tyrant loses 10 at level 3 and 5 at level 2, never going below 0: 30 becomes 20 or 25, and
    /// 5 at level 3 becomes 0. Level 1 and the other professions shown keep the full margin.
    /// </summary>
    [Theory]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 3, 5, 0)]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 3, 30, 20)]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 2, 30, 25)]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 2, 3, 0)]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 1, 30, 30)]
    [InlineData(ENUM_PROOF_TYPE.BRAVE, 3, 5, 5)]
    [InlineData(ENUM_PROOF_TYPE.SAGE, 2, 30, 30)]
    public void A_tyrant_of_level_2_or_3_has_less_defence_margin(ENUM_PROOF_TYPE type, int level, int margin, int inFight)
    {
        (Hero.PROOF_TYPE, Hero.PROOF_LEVEL, Hero.DEF_Addition) = (type, level, margin);
        Assert.Equal(inFight, Hero.GetDEF_Addition());
    }

    /// <summary>
    /// One sword and one shield count, and they are not summed: 10042 with 10046 gives 150, not
    /// 160. Swords raise the attack margin from 0, while shields lower the defence margin from 30.
    /// </summary>
    [Theory]
    [InlineData("", 0, 30)]
    [InlineData("10042 10046", 150, 30)]
    [InlineData("10042", 10, 30)]
    [InlineData("10043 10044", 60, 30)]
    [InlineData("10045", 100, 30)]
    [InlineData("10049 10051", 0, 5)]
    [InlineData("10047 10049", 0, 20)] // 10047 is tested before 10049
    [InlineData("10048 10050", 0, 10)]
    [InlineData("10046:0 10051:0 10049", 0, 25)] // emptied entries are not held
    public void The_best_sword_and_shield_in_the_bag_set_the_margins(string bag, int atkMargin, int defMargin)
    {
        foreach (var entry in bag.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            int id = int.Parse(parts[0], CultureInfo.InvariantCulture);
            Bag.Increase(id, 1);
            // An entry written as "10046:0" is added and taken away again, so the bag has known
            // the item but holds none of it.
            if (parts.Length > 1) Bag.Decrease(id, 1);
        }
        // The count restarts after the bag is filled, so the last check sees only what the refresh
        // itself announces.
        Announced = 0;
        Hero.RefreshAddtions();
        Assert.Equal((atkMargin, defMargin), (Hero.ATK_Addition, Hero.DEF_Addition));
        Assert.Equal(0, Announced);
    }

    /// <summary>
    /// The bonuses come on top of the starting 10 attack, 10 defence, 2 speed and 5 crit.
    /// </summary>
    [Theory]
    [InlineData(ENUM_PROOF_TYPE.TYRANT, 15, 15, 0, 0, "Sprites/PLAYER1")]
    [InlineData(ENUM_PROOF_TYPE.BRAVE, 0, 0, 0, 5, "Sprites/PLAYER2")]
    [InlineData(ENUM_PROOF_TYPE.SAGE, 0, 0, 5, 0, "Sprites/PLAYER3")]
    public void Joining_a_profession_gives_its_bonus_and_pictures_and_a_new_level_gives_neither(
        ENUM_PROOF_TYPE type, int atk, int def, int speed, int crit, string sheet)
    {
        Hero.ChangeProof(type);

        Assert.Equal((10 + atk, 10 + def, 2 + speed, 5 + crit), (Hero.ATK, Hero.DEF, Hero.SPEED, Hero.CRIT));
        Assert.Equal(new[] { (type, 1) }, proofs);
        Assert.Equal(1, Announced);
        // Entries 10 and 11 of the array are the profession and its level; the ten before them are
        // the other numbers.
        Assert.Equal(new[] { (int)type, 1 }, Hero.GetAttr()[10..]);
        Assert.Same(Sheet(sheet), Mover.frameSprites);
        Assert.Same(Sheet(sheet)[0], Avatar.GetComponent<SpriteRenderer>()!.Sprite);

        var numbers = Hero.GetAttr()[..10];
        // The plain sheet is put in by hand so that a level change which reloaded the pictures
        // would be noticed.
        Mover.frameSprites = Sheet("Sprites/PLAYER");
        Hero.ChangeProofLevel(3);

        Assert.Equal(new[] { (type, 1), (type, 3) }, proofs);
        Assert.Equal(2, Announced);
        Assert.Equal(numbers, Hero.GetAttr()[..10]);
        Assert.Same(Sheet("Sprites/PLAYER"), Mover.frameSprites);
    }

    [Fact]
    public void The_avatar_keeps_facing_its_way_in_new_pictures()
    {
        var renderer = Avatar.GetComponent<SpriteRenderer>()!;
        // The place in the sheet is what carries over: frame 5 of the old pictures becomes frame 5
        // of the new ones, so the sheets must share one frame order.
        renderer.Sprite = Mover.frameSprites[5]; // right, second frame
        Hero.ChangeProof(ENUM_PROOF_TYPE.SAGE);
        Assert.Same(Sheet("Sprites/PLAYER3")[5], renderer.Sprite);
    }

    [Fact]
    public void A_medal_shows_the_plain_pictures_and_a_missing_sheet_keeps_the_old_ones()
    {
        Mover.frameSprites = Sheet("Sprites/PLAYER3");
        // This value does not lead to a numbered sheet but to the plain one.
        Hero.PROOF_TYPE = ENUM_PROOF_TYPE.PREVIEW;
        Hero.RefreshProof();
        Assert.Same(Sheet("Sprites/PLAYER"), Mover.frameSprites);

        // The number goes into the path, giving "Sprites/PLAYER7". No such sheet loads, so the
        // error is logged and the previous frames stay.
        Hero.PROOF_TYPE = (ENUM_PROOF_TYPE)7; // from a damaged save
        Hero.RefreshProof();
        Assert.Same(Sheet("Sprites/PLAYER"), Mover.frameSprites);
        Assert.True(Host.Log.Contains("Sprites/PLAYER7", LogLevel.Error));
    }

    [Fact]
    public void Init_restores_the_twelve_numbers_the_pictures_and_the_margins()
    {
        Bag.Increase(10043, 1);
        // The order is HP, ATK, DEF, SPEED, CRIT, LEVEL, EXP, GOLD, WEEK, POISON, profession,
        // level, with the two statuses as 0 or 1. GetAttr must give the same order back.
        Hero.Init(new[] { 800, 30, 25, 2, 5, 4, 120, 55, 1, 0, 2, 3 });

        // Attack, defence and crit come back as stored: restoring a profession does not add its
        // joining bonus a second time.
        Assert.Equal((800, 30, 25, 2, 5), (Hero.HP, Hero.ATK, Hero.DEF, Hero.SPEED, Hero.CRIT));
        Assert.Equal((4, 120, 55, true, false), (Hero.LEVEL, Hero.EXP, Hero.GOLD, Hero.WEEK, Hero.POISON));
        Assert.Equal((ENUM_PROOF_TYPE.BRAVE, 3), (Hero.PROOF_TYPE, Hero.PROOF_LEVEL));
        // The margins are not in the array. They are worked out from the bag, so the bag has to be
        // filled before Init; here 10043 gives 30.
        Assert.Equal((30, 30), (Hero.ATK_Addition, Hero.DEF_Addition));
        Assert.Same(Sheet("Sprites/PLAYER2"), Mover.frameSprites);
        Assert.Equal(1, Announced);
        Assert.Equal(new[] { 800, 30, 25, 2, 5, 4, 120, 55, 1, 0, 2, 3 }, Hero.GetAttr());
    }

    /// <summary>
    /// With 11 entries the profession is read but its level falls back to 0. With 10 both fall back
    /// to 0, and with 8 the statuses are missing too and become false.
    /// </summary>
    [Theory]
    [InlineData(11, 3, 0)]
    [InlineData(10, 0, 0)]
    [InlineData(8, 0, 0)]
    public void Init_from_a_short_array_gives_what_it_lacks_its_fallback(int length, int type, int level)
    {
        (Hero.GOLD, Hero.POISON, Hero.PROOF_TYPE, Hero.PROOF_LEVEL) = (99, true, ENUM_PROOF_TYPE.BRAVE, 2);
        // A fresh empty array has its own identity, which lets the check below prove that
        // profession 0 leaves the pictures untouched.
        var own = new Sprite[0];
        Mover.frameSprites = own;

        Hero.Init(new[] { 800, 30, 25, 2, 5, 4, 120, 55, 0, 1, 3, 3 }[..length]);

        Assert.Equal(((ENUM_PROOF_TYPE)type, level), (Hero.PROOF_TYPE, Hero.PROOF_LEVEL));
        Assert.Equal((55, length > 9), (Hero.GOLD, Hero.POISON));
        if (type == 0) Assert.Same(own, Mover.frameSprites);
        else Assert.Same(Sheet("Sprites/PLAYER3"), Mover.frameSprites);
    }

    [Fact]
    public void Init_without_numbers_keeps_them_refreshes_the_margins_and_announces()
    {
        Hero.ATK = 77;
        Hero.Init(null);
        Assert.Equal((77, 0, 30, 1), (Hero.ATK, Hero.ATK_Addition, Hero.DEF_Addition, Announced));

        // An array this short is rejected whole: health stays 1000 instead of becoming 1.
        Hero.Init(new[] { 1, 2, 3 });
        Assert.Equal((1000, 77), (Hero.HP, Hero.ATK));
        Assert.True(Host.Log.Contains("PlayerAttr has 3 entries", LogLevel.Error));
    }

    [Fact]
    public void There_is_no_avatar_without_a_Player_child_on_the_live_floor()
    {
        Assert.Same(Avatar.GetComponent<Player>(), Hero.GetPlayer());
        // The avatar is found by its object name, so renaming it hides it although its Player
        // component is still there.
        Avatar.Name = "Hero";
        Assert.Null(Hero.GetPlayer());
        PlayerManager.LiveFloor = null;
        Assert.Null(Hero.GetPlayer());
    }

    [Theory]
    [InlineData("Slime", true)]
    [InlineData("Bat", false)]
    public void A_lost_fight_runs_the_monsters_WIN_block_or_ends_the_run(string monster, bool hasBlock)
    {
        var game = Host.CreateObject("Game");
        var gm = game.AddComponent<GameManager>();
        var flow = game.AddComponent<Flowchart>();
        game.AddComponent<StoryInterfaceManager>().flowChat = flow;
        Assert.Empty(flow.Load(new StorySource("fights.story", "== Slime_WIN ==\nwait 5\n== Talk ==\nwait 5\n")));
        flow.StartBlock("Talk");
        Run.Frame();

        // The block to run is named after the monster object, with "_WIN" added. Slime has one in
        // the story above and Bat has none.
        Hero.Defeat(NewMonster(monster));

        Assert.Equal(hasBlock, flow.IsRunning("Slime_WIN"));
        // With a block the story goes on, and Talk with it; without one the run ends and Talk is
        // stopped.
        Assert.Equal(hasBlock, flow.IsRunning("Talk"));
        // The block holds its lock as every block does; the end screen keeps its own.
        Assert.Equal(1, gm.LockCount);
        // This outlasts the 5 second waits, so the story's lock is given back while the end
        // screen's remains.
        Run.Seconds(5.5f);
        Assert.Equal(hasBlock ? 0 : 1, gm.LockCount);
    }
}
