/*
 * Checks how AchievementManager.ParseConfig turns tab-separated text into a table keyed by
 * achievement id. Two tests read one table, parsed from the game's own ConfigText, for its order,
 * its grouping by type and the wording of sample rows. The last test parses a small text made for
 * it, to see which rows are dropped and which are logged as errors.
 */
using Tower.Platform;

namespace Tower.Game.Tests.Achievements;

public sealed class AchievementTableTests : GameTest
{
    private static readonly OrderedDictionary<int, AchievementConfig> Table = AchievementManager.ParseConfig(AchievementManager.ConfigText);

    [Fact]
    public void The_built_in_text_gives_65_rows_in_sort_order_keeping_the_text_order_among_equals()
    {
        Assert.Equal(65, Table.Count);
        var rows = Table.Values.ToList();
        Assert.All(Table, kv => Assert.Equal(kv.Key, kv.Value.id));
        // OrderBy is stable, so this comparison proves that the sort values do not fall, but says
        // nothing about rows sharing one; the id lists below pin those ties.
        Assert.Equal(rows.OrderBy(r => r.sort).Select(r => r.id), rows.Select(r => r.id));
        Assert.Equal(new[] { 1, 43, 59 }, rows.Where(r => r.sort == 1).Select(r => r.id));
        Assert.Equal(new[] { 9, 64, 66 }, rows.Where(r => r.sort == 9).Select(r => r.id));
        Assert.Equal(new[] { 26, 27, 31, 32, 33, 44, 45, 48, 57 }, rows.Where(r => r.type == "进阶").Select(r => r.id));
        Assert.Equal(new[] { 43, 46, 47, 49, 60, 50, 51, 58, 66 }, rows.Where(r => r.type == "挑战").Select(r => r.id));
        Assert.Equal(new[] { 59, 62, 63, 65, 67, 68, 69, 61, 64 }, rows.Where(r => r.type == "超越").Select(r => r.id));
        // These 38 and the nine of each other type above make up the 65 rows.
        Assert.Equal(38, rows.Count(r => r.type == "探索"));
        Assert.DoesNotContain(Table.Keys, id => id is 28 or 29 or 30 or 52);
    }

    [Theory]
    [InlineData(1, "探索", 1, "第一件装备", "获得铁剑")]
    [InlineData(21, "探索", 21, "决战之地？", "到达地下25层")]
    [InlineData(56, "探索", 57, "外挂猛男", "领满40次精灵的眷顾")]
    [InlineData(53, "探索", 37, "唯快不破", "利用二刀流，1回合击败近卫骑士10次")]
    [InlineData(33, "进阶", 33, "勇闯火海", "不持有冰冻徽章的情况下，踩岩浆累计20个")]
    [InlineData(50, "挑战", 6, "珍贵的任意门", "不在地下14买任意门，且持有7个以上的随意门通关")]
    [InlineData(59, "超越", 1, "暴雪（玻璃渣的）弩炮", "防御200以下通关")]
    [InlineData(69, "超越", 7, "真男人流泪不流血", "无章通关血量达到50000（不在商店买血）")]
    public void Rows_carry_their_exact_texts(int id, string type, int sort, string name, string desc)
    {
        var r = Table[id];
        Assert.Equal((type, sort, name, desc), (r.type, r.sort, r.name, r.desc));
    }

    [Fact]
    public void Rows_that_are_not_five_fields_are_skipped_and_bad_numbers_or_repeated_ids_are_logged()
    {
        var text =
            "挑战\t3\t2\t乙\t条件乙\t\n" +
            "挑战\t4\t1\t甲\t条件甲\t不做\t\n" +
            "挑战\t5\t2\t丙\t条件丙  \r\n" +
            "挑战\t6\t1\t丁\t\n" +
            "\n" +
            "挑战\tx\t1\t戊\t条件戊\t\n" +
            "挑战\t3\t0\t己\t条件己\t\n" +
            "挑战\t7\t1\t庚\t条件庚\t\n";

        var table = AchievementManager.ParseConfig(text);

        // Sort 1 puts 7 first; 3 and 5 share sort 2 and keep their text order. Id 4 has a sixth
        // field and id 6 only four, so both are gone. The second row for id 3 lost to the first:
        // its sort 0 would have put 3 at the head.
        Assert.Equal(new[] { 7, 3, 5 }, table.Keys);
        // The two spaces and the carriage return after this text are trimmed off.
        Assert.Equal("条件丙", table[5].desc);
        // The log writes the row's tabs as escapes, on one line.
        Assert.True(Host.Log.Contains("挑战\\tx", LogLevel.Error));
        Assert.True(Host.Log.Contains("id 3 twice", LogLevel.Error));
    }
}
