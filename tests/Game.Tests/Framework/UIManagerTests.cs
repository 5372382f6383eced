/*
 * Switches the controller and the mask through the UI manager, first without and then with such
 * children under its root.
 */
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Ui;

namespace Tower.Game.Tests.Framework;

public sealed class UIManagerTests : DialogTest
{
    [Fact]
    public void Controller_and_mask_are_switched_only_where_the_root_has_them()
    {
        Ui.ShowController(false);
        Ui.ShowMainMask();
        Assert.False(LoggedErrors);

        // Both are added after calls that did not find them, so an earlier miss must not be
        // remembered.
        var controller = Host.CreateObject<RectTransform>("Controller", Ui.Transform);
        var mask = Host.CreateObject<RectTransform>("Mask", Ui.Transform);
        // Starts hidden, so that the call has something to change.
        mask.SetActive(false);
        Ui.ShowController(false);
        Ui.ShowMainMask();
        Assert.False(controller.ActiveSelf);
        Assert.True(mask.ActiveSelf);
        Ui.ShowController(true);
        Ui.ShowMainMask(false);
        Assert.True(controller.ActiveSelf);
        Assert.False(mask.ActiveSelf);
    }
}
