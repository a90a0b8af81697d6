/*
 * Checks that BlackoutOverlay catches the pointer while on, and that its alpha, raycaster and
 * active state switch together. The overlay comes from its template inside a UiHarness.
 */
using System.Numerics;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;

namespace Veltrand.Game.Tests.GamePlay.Scenes;

[Collection(ProcessWideStateCollection.Name)]
public sealed class BlackoutOverlayTests
{
    [Fact]
    public void WhileOnTheOverlayCatchesEveryPointerAndOneOffEndsAnyNumberOfOns()
    {
        using var ui = new UiHarness();
        var overlay = ui.Host.Scenes.Instantiate<BlackoutOverlay>(ui.Host.Scenes.Library.Template("ui/BlackoutOverlay"));
        var group = overlay.GetComponent<CanvasGroup>()!;
        var raycaster = overlay.GetComponent<GraphicRaycaster>()!;
        ui.Frame();
        Assert.False(OverPointer(ui));

        overlay.On();
        // A counter would stand at 2 here and at 1 after the single Off, leaving the overlay on; a
        // plain switch is expected.
        overlay.On();
        Assert.True(OverPointer(ui));
        Assert.Equal((1f, true, true), (group.Alpha, raycaster.Enabled, overlay.SceneObject.ActiveSelf));

        overlay.Off();
        Assert.False(OverPointer(ui));
        Assert.Equal((0f, false, false), (group.Alpha, raycaster.Enabled, overlay.SceneObject.ActiveSelf));
    }

    // The pointer sits in a corner where no view of the harness reaches.
    private static bool OverPointer(UiHarness ui)
    {
        ui.Host.Ui.Events.SetPointer(0, new Vector2(3f, 3f), pressed: false);
        // Frames run after the pointer is placed, so the answer reflects the overlay's present
        // state.
        ui.Frames(2);
        return ui.Host.Ui.Events.IsPointerOverUi();
    }
}
