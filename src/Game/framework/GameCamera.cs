/*
 * Compares the screen's aspect with the design's once, at creation, and enlarges the orthographic
 * size only when the screen is narrower.
 */
using System.Globalization;
using Tower.Platform;

namespace Tower.Framework;

/// <summary>Widens the camera on screens narrower than the design, so the whole design width stays in view.</summary>
public sealed class GameCamera : Component
{
    protected override void OnCreate()
    {
        var cam = GetComponent<Camera>();
        if (cam is null)
        {
            Host.Log.Warning("[GameCamera] no camera on " + Name);
            return;
        }
        float s = cam.OrthographicSize;
        int w = Host.Device.ScreenWidth, h = Host.Device.ScreenHeight;
        Host.Log.Info("Screen = " + w + " x " + h + " , Size = " + s.ToString(CultureInfo.InvariantCulture));
        const float design = (float)GameDefine.screenWidth / GameDefine.screenHeight;
        float aspect = (float)w / h;
        if (aspect >= design) return;
        // Visible width is proportional to size times aspect: on 1080 x 2400 the aspect is 0.45
        // against 0.5625, so a size of 8 becomes 10.
        float size = design / aspect * s;
        Host.Log.Info("Camera New Size: " + size.ToString(CultureInfo.InvariantCulture));
        cam.OrthographicSize = size;
    }
}
