using System.Text.RegularExpressions;
using Tower.Platform.Story;

namespace Tower.Platform.Tests.Story;

public class StoryFormatDocTests
{
    [Fact]
    public void The_example_in_the_format_reference_loads_and_runs()
    {
        var root = ContentLocator.RepositoryRoot();
        Assert.NotNull(root);
        var doc = File.ReadAllText(Path.Combine(root, "content", "story", "FORMAT.md"));
        var example = Regex.Match(doc, "```story\n(.*?)```", RegexOptions.Singleline);
        Assert.True(example.Success, "FORMAT.md has no ```story example");

        var w = new StoryWorld();
        var errors = w.Flowchart.Load(new StorySource("example.story", example.Groups[1].Value));
        // The example's sound is not among the test content; everything else must load.
        Assert.All(errors, e => Assert.Contains("audio clip 'Audio/door' not found", e.Message));
        Assert.True(w.Flowchart.HasBlock("老人"));

        w.Say.AnswerAtOnce = true;
        w.Gold = 10;
        w.Flowchart.StartBlock("老人");
        w.Frame();
        w.Menu.Choose(0);
        w.Frame();
        // Level 7 is not below 5, so the old man hands over a key before the menu.
        Assert.Equal(new[] { "AddItem 10001 1", "SubGold 10", "AddItem 10001 1" }, w.Calls);
        Assert.Equal(1, w.Flowchart.GetIntegerVariable("KeyTimes"));
    }
}
