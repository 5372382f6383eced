/*
 * Checks the camera size for a narrow, an exact and a wide screen. The size scales by design
 * aspect over screen aspect: 8 × 0.5625 / 0.45 = 10 for 1080 x 2400.
 */
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

public sealed class GameCameraTests : GameTest
{
    [Theory]
    [InlineData(1080, 2400, 10f)] // aspect 0.45: widened so the design width stays in view
    [InlineData(1080, 1920, 8f)]
    [InlineData(1440, 1920, 8f)]
    public void The_camera_widens_only_on_screens_narrower_than_the_design(int w, int h, float expected)
    {
        Host.Device.ScreenWidth = w;
        Host.Device.ScreenHeight = h;
        var o = Host.CreateObject("Main Camera");
        var cam = o.AddComponent<Camera>();
        // Set before GameCamera is added, which reads the size and adjusts it without waiting for
        // a frame.
        cam.OrthographicSize = 8;
        o.AddComponent<GameCamera>();
        Assert.Equal(expected, cam.OrthographicSize, 4);
        Assert.True(Host.Log.Contains($"Screen = {w} x {h} , Size = 8"));
        Assert.Equal(expected != 8f, Host.Log.Contains("Camera New Size: 10"));
    }
}
