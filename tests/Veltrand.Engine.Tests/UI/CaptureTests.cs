/*
 * Requests pictures of an offscreen canvas and reads back their pixels. The constructor puts a
 * full-size backdrop on the stage and, under a separate root object, an offscreen canvas with a
 * red card and a green badge. A capture is only queued by the request and finishes during the next
 * stage frame, with either pixels or an error.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.Engine.Tests.UI;

/// <summary>Offscreen canvases drawn into pictures of their own, headless (the flat painter stands in for the GPU).</summary>
public sealed class CaptureTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);

    private readonly UiStage _stage = new();
    private readonly RectTransform _offscreen;
    private readonly Image _card;

    public CaptureTests()
    {
        // Anchors at opposite corners with a zero size stretch the backdrop over its whole parent.
        UiStage.With<Image>(UiStage.Element(_stage.Root, "Backdrop", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One)).Color = new Color(0f, 0f, 1f);
        var obj = _stage.Host.Scenes.CreateObject("Captures");
        _offscreen = obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().Offscreen = true;
        _card = UiStage.With<Image>(UiStage.Element(obj, "Card", new Vector2(40, 20)));
        _card.Color = Red;
        // The badge is a child of the card and sits 10 units left of its centre.
        UiStage.With<Image>(UiStage.Element(_card.SceneObject, "Badge", new Vector2(10, 10), new Vector2(-10, 0))).Color = Green;
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void AnOffscreenCanvasIsDrawnAloneAtItsCapturesSizeAndScaleOneButNeverOnTheScreen()
    {
        var capture = _stage.Ui.Capture(_offscreen, 60, 30);
        Assert.False(capture.IsDone);

        _stage.Frame();

        Assert.True(capture.IsDone);
        Assert.Null(capture.Error);
        Assert.Empty(_stage.Ui.PendingCaptures);
        Assert.Equal(new Vector2(60, 30), capture.DrawList.ScreenSize);
        Assert.Equal(60 * 30 * 4, capture.Pixels!.Length);
        // In a 60 by 30 picture the centred card spans x 10 to 50 and y 5 to 25, the badge x 15 to
        // 25 and y 10 to 20. So x 5 is empty, and (20, 6) is card beside the badge.
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), Pixel(capture, 5, 15));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), Pixel(capture, 45, 15));
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), Pixel(capture, 20, 15));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), Pixel(capture, 20, 6));

        // The screen shows the backdrop alone, and only the backdrop is hit.
        Assert.Equal(1, _stage.Ui.DrawList.Count);
        var hits = new List<Graphic>();
        _stage.Ui.RaycastAll(new Vector2(640, 360), hits);
        Assert.DoesNotContain(_card, hits);
    }

    [Fact]
    public void AGoneCanvasFailsItsCaptureAndAnOnScreenOneOrAnEmptySizeIsRefused()
    {
        var capture = _stage.Ui.Capture(_offscreen, 60, 30);
        // Deactivated after the request was accepted, so the failure shows up in Error during the
        // frame. Bad arguments throw from the call itself.
        _offscreen.SceneObject.SetActive(false);

        _stage.Frame();

        Assert.True(capture.IsDone);
        Assert.Null(capture.Pixels);
        Assert.Contains("inactive", capture.Error);
        Assert.Throws<ArgumentException>(() => _stage.Ui.Capture(_stage.Root.GetComponent<RectTransform>()!, 60, 30));
        Assert.Throws<ArgumentOutOfRangeException>(() => _stage.Ui.Capture(_offscreen, 0, 30));
    }

    /// <summary>
    /// Pixels lie row after row, four bytes each. At width 60, (20, 6) starts at (6 × 60 + 20) × 4
    /// = 1520.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(UiCapture capture, int x, int yDown)
    {
        var i = ((yDown * capture.Width) + x) * 4;
        var p = capture.Pixels!;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
