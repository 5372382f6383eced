using System.Numerics;
using Tower.Framework;
using Tower.Game.Tests.Story;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Screens;

/// <summary>The intro's pages on their own: which page shows, where a press leads and when the opener hears of it.</summary>
public sealed class IntroPageTests : GameTest
{
    private readonly UIIntro intro;
    private int calls;

    public IntroPageTests()
    {
        GameSetup.Register(Host);
        var ui = Canvas.Create(Host, "UIRoot").Owner.AddComponent<UIManager>();
        intro = Host.Instantiate(UIIntro.TemplatePath, Vector3.Zero, ui.Transform)!.GetComponent<UIIntro>()!;
        intro.callback = () => calls++;
        Run.Frame();
    }

    private int[] Shown => Enumerable.Range(1, intro.maxIndex).Where(n => intro.Page(n) is { ActiveSelf: true }).ToArray();

    [Theory]
    // One profession page: its button ends at once.
    [InlineData(3, 3, null, "", 3, 0)]
    [InlineData(3, 3, null, "3", 3, 1)]
    // No end given: the default last page 5 ends a walk through all five.
    [InlineData(1, 0, null, "1 2 3 4", 5, 0)]
    [InlineData(1, 0, null, "1 2 3 4 5", 5, 1)]
    // A page whose follower is missing stays up and cannot end the intro.
    [InlineData(3, 5, 4, "3 3", 3, 0)]
    // The last page calls the opener on every press: openers guard what must happen once.
    [InlineData(2, 3, null, "2 3 3", 3, 2)]
    public void Pages_turn_until_the_last_which_calls_the_opener(int start, int end, int? missing, string presses, int shownAfter, int callsAfter)
    {
        if (missing is { } m) Host.DestroyImmediate(intro.Page(m));
        intro.ShowIndex(start, end);
        Assert.Equal(new[] { start }, Shown);
        foreach (var p in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries)) intro.Next(int.Parse(p));
        Assert.Equal(new[] { shownAfter }, Shown);
        Assert.Equal(callsAfter, calls);
        Assert.True(intro.IsAlive(), "the intro closed itself");
    }

    [Fact]
    public void Each_page_button_and_the_return_key_press_their_own_page()
    {
        intro.ShowIndex(1, 3);
        Run.Frame();
        var button = (RectTransform)intro.Page(1)!.Find("Button")!.Transform;
        Run.Click(button.WorldRect.Center);
        Run.Frame();
        Assert.Equal(new[] { 2 }, Shown);
        Run.Tap(Key.Return);
        Run.Frame();
        Assert.Equal(new[] { 3 }, Shown);
        Assert.Equal(0, calls);
        Run.Tap(Key.Return);
        Run.Frame();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_new_game_story_is_a_set_of_its_own_that_ends_on_its_last_page()
    {
        var story = Host.Instantiate(UIIntro.NewGameTemplate, Vector3.Zero, UIManager.Instance!.Transform).GetComponent<UIIntro>()!;
        Assert.Equal((story.maxIndex, story.endIndex), (UIIntro.NewGamePages.Count, UIIntro.NewGamePages.Count));
        Assert.True(story.Page(1)!.ActiveSelf);
        Assert.All(Enumerable.Range(2, story.maxIndex - 1), n => Assert.False(story.Page(n)!.ActiveSelf));
        Assert.Null(story.Page(story.maxIndex + 1));
    }
}

/// <summary>The profession pages a story block opens: the hero waits, the pad hides, and both come back once.</summary>
public sealed class StoryIntroTests : StoryOperationsTest
{
    private UIIntro? Intro => UIManager.Instance!.Owner.GetComponentsInChildren<UIIntro>().SingleOrDefault();
    private bool PadShown => UIManager.Instance!.Owner.Find("Controller")!.ActiveSelf;

    [Theory]
    [InlineData(4, 4, "4")]
    [InlineData(1, 2, "1 2")]
    public void The_pages_hold_the_hero_until_their_last_is_pressed(int start, int end, string presses)
    {
        Play($"ShowProofIntro({start}, {end})");
        Run.Frames(10);
        Assert.NotNull(Intro);
        Assert.True(Intro!.Page(start)!.ActiveSelf);
        Assert.False(PadShown);
        Assert.Equal(1, Game.LockCount);

        foreach (var p in presses.Split(' ')) Intro!.Next(int.Parse(p));
        Run.Frame();

        Assert.Null(Intro);
        Assert.True(PadShown);
        Assert.True(Game.playerCanMove);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_double_press_of_the_last_page_gives_back_only_the_pages_own_lock()
    {
        Play("ShowProofIntro(5, 5)");
        Run.Frames(10);
        var intro = Intro!;
        // Another holder locks the hero while the pages are up.
        Game.SetPlayerCanMove(false);

        intro.Next(5);
        intro.Next(5);
        Run.Frame();

        Assert.Equal(1, Game.LockCount);
        Assert.False(intro.IsAlive());
    }
}
