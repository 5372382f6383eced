using Tower.Game;
using Tower.Platform;

namespace Tower.Desktop.Tests;

/// <summary>A scene loaded headless in a window of the real one's size, for where its parts land there.</summary>
public static class HeadlessScene
{
    public static HeadlessRunner Open(string scene, int windowWidth, int windowHeight, int frames)
    {
        var runner = HeadlessRunner.Create();
        GameSetup.Register(runner.Host);
        runner.Host.Screen.SetWindowSize(windowWidth, windowHeight);
        Assert.True(runner.Host.LoadSceneNow(scene));
        runner.Frames(frames);
        return runner;
    }
}
