/*
 * Freezes one moment of a run, which GameProbe.Snapshot fills from the live managers, and turns it
 * into text for failure messages and change detection. Attributes are found by position, so
 * AttributeNames must keep the order of the hero's GetAttr array. Record equality compares the
 * collections by reference, so two snapshots are compared through their text instead.
 */
using System.Globalization;
using System.Text;
using Tower.Game;

namespace Tower.RouteReplay;

/// <summary>What a route can check and what a failure reports: floor, cell, the hero's numbers, bag, ending, achievements.</summary>
public sealed record GameState(
    int Floor,
    (int X, int Y) Cell,
    IReadOnlyList<int> Attributes,
    IReadOnlyDictionary<int, int> Bag,
    Ending Ending,
    IReadOnlySet<int> Achievements)
{
    /// <summary>The hero's saved numbers, in their saved order.</summary>
    public static readonly string[] AttributeNames =
        { "HP", "ATK", "DEF", "SPEED", "CRIT", "LEVEL", "EXP", "GOLD", "WEEK", "POISON", "PROOF_TYPE", "PROOF_LEVEL" };

    /// <summary>The yellow, blue and red keys' item ids.</summary>
    public static readonly int[] KeyIds = { UIMain.YellowKey, UIMain.BlueKey, UIMain.RedKey };

    /// <summary>
    /// Ignores case, so "atk" gives 1; an unknown name gives -1.
    /// </summary>
    public static int AttributeIndex(string name) =>
        Array.FindIndex(AttributeNames, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// An unknown name becomes index -1, so the read throws.
    /// </summary>
    public int Attribute(string name) => Attributes[AttributeIndex(name)];

    public int HP => Attribute("HP");
    public int ATK => Attribute("ATK");
    public int DEF => Attribute("DEF");
    public int GOLD => Attribute("GOLD");
    public int EXP => Attribute("EXP");

    public static string EndingName(Ending e) => e switch
    {
        Ending.Victory => "victory",
        Ending.GameOver => "gameover",
        Ending.BadEnding => "badending",
        _ => "none",
    };

    /// <summary>The numbers that change in play, for one-line summaries.</summary>
    public string Numbers()
    {
        var b = new StringBuilder();
        // Indices 0 to 7, HP to GOLD, always print; the flags at 8 and 9 appear only when set.
        for (int i = 0; i < 8; i++)
        {
            if (i > 0) b.Append(' ');
            b.Append(AttributeNames[i]).Append(' ').Append(Attributes[i].ToString(CultureInfo.InvariantCulture));
        }
        if (Attributes[8] != 0) b.Append(" WEEK");
        if (Attributes[9] != 0) b.Append(" POISON");
        return b.ToString();
    }

    /// <summary>
    /// A key absent from the bag counts as 0: two of 10001 alone read "keys 2/0/0".
    /// </summary>
    public string Keys() => string.Create(CultureInfo.InvariantCulture,
        $"keys {Bag.GetValueOrDefault(10001)}/{Bag.GetValueOrDefault(10002)}/{Bag.GetValueOrDefault(10003)}");

    /// <summary>
    /// GameProbe.Fingerprint includes this text, so dropping a value here can hide a change from
    /// the replay.
    /// </summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"floor {Floor}, cell ({Cell.X}, {Cell.Y}), {Numbers()}, {Keys()}")
        + (Ending == Ending.None ? "" : ", ending " + EndingName(Ending));
}
