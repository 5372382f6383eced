/*
 * Drives the UI gallery demo scene through a headless runner and checks what a player would see
 * after clicking. Each test gets a fresh scene from Open, finds objects by path, turns them into a
 * click position with Centre, and then reads text content or the host log. Time passes only
 * through the runner, so a tween has to be given its seconds before its result is checked.
 */
using System.Numerics;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.DemoScenes;

public class UiGallerySceneTests
{
    /// <summary>
    /// LoadSceneNow needs the scenes that GameSetup registers, so registration comes first; the
    /// three frames let the scene start before anything is clicked.
    /// </summary>
    private static HeadlessRunner Open()
    {
        var r = HeadlessRunner.Create();
        GameSetup.Register(r.Host);
        Assert.True(r.Host.LoadSceneNow(Tower.Demo.UiGalleryScene.Name));
        r.Frames(3);
        return r;
    }

    private static Vector2 Centre(HeadlessRunner r, string path) => ((RectTransform)r.Host.Find(path)!.Transform).WorldRect.Center;

    [Fact]
    public void Builds_without_errors_and_buttons_count_clicks()
    {
        var r = Open();
        // Warnings fail this as well as errors, because only Info entries are accepted.
        Assert.DoesNotContain(r.Host.Log.Recent, l => l.Level != LogLevel.Info);
        r.Click(Centre(r, "UIRoot/Menu/Button_读取存档"));
        r.Click(Centre(r, "UIRoot/Menu/Button_成就"));     // not interactable
        Assert.Equal("点击次数：1", r.Host.Find("UIRoot/Menu/Counter")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_dialog_opens_over_a_mask_and_closes_after_its_tween()
    {
        var r = Open();
        r.Click(Centre(r, "UIRoot/DialogButton"));
        var box = r.Host.Find("ConfirmBox");
        Assert.NotNull(box);
        r.Seconds(0.3f);
        Assert.Equal(1f, box!.Find("Bg")!.Transform.LocalScale.X, 3);
        // The mask keeps the menu from taking the click.
        r.Click(Centre(r, "UIRoot/Menu/Button_设置"));
        // Still 0 although the button lies at the clicked point, since the click landed on the
        // mask.
        Assert.Equal("点击次数：0", r.Host.Find("UIRoot/Menu/Counter")!.GetComponent<Text>()!.Content);
        r.Click(Centre(r, "UIRoot/ConfirmBox/Bg/OkButton"));
        r.Seconds(0.4f);
        Assert.False(box.IsAlive());
        Assert.Contains("确定", r.Host.Find("UIRoot/Status")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_link_in_the_rich_text_is_reported_when_clicked()
    {
        var r = Open();
        var label = r.Host.Find("UIRoot/RichText")!.GetComponent<Text>()!;
        var run = label.Layout.Lines[1].Runs.First(x => x.Link == 0);
        var rt = label.RectTransform!;
        // Y grows upwards here: the rect's middle plus half the text height is the top of the text
        // block. With Y -50, height 100 and layout height 80, top is 40.
        var top = rt.Rect.Y + rt.Rect.Height / 2 + label.Layout.Height / 2;   // middle-left alignment
        // Line tops are measured downwards from the block's top, hence the subtraction; the halves
        // move the point to the middle of the run.
        var local = new Vector2(rt.Rect.X + run.X + run.Width / 2, top - label.Layout.Lines[1].Top - run.Height / 2);
        r.Click(rt.TransformPoint(local));
        Assert.Contains(r.Host.Log.Recent, l => l.Text == "Click LinkIndex: 0");
        Assert.Equal("链接：https://example.com/tower", r.Host.Find("UIRoot/Status")!.GetComponent<Text>()!.Content);
    }
}
