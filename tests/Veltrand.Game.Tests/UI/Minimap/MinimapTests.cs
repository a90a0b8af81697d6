/*
 * Sends minimap events through the harness's broker and checks what MinimapService and its
 * renderer make of them: textures, material values and full-screen passes. An initialize event
 * carries the road and has to come first, since it gives the service its renderer; state events
 * then carry positions, heading and zoom. Most tests go through OpenAndInitialize and then
 * SendState or UpdateUntilDrawn. Drawing is judged by the registry's pending passes and its
 * running total, so tests complete old passes before they look for a new one. The bake test needs
 * no events and reads the road mask directly.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.Race;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.Tests.Shared;
using Veltrand.UI.Minimap;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Minimap;

/// <summary>The shipped race screen's minimap fed by the race's events: the road once, the positions every frame.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class MinimapTests : IDisposable
{
    // A road 200 m north, then 200 m east.
    private static readonly BezierCurve[] Road =
    [
        new(Vector3.Zero, new Vector3(0, 0, 66), new Vector3(0, 0, 133), new Vector3(0, 0, 200)),
        new(new Vector3(0, 0, 200), new Vector3(66, 0, 200), new Vector3(133, 0, 200), new Vector3(200, 0, 200)),
    ];

    private readonly RaceHud _hud = new();
    private readonly MinimapService _service;

    /// <summary>
    /// The field initializer has already built the HUD, so the service shares the manager, settings
    /// and broker of the harness that the tests drive.
    /// </summary>
    public MinimapTests() => _service = new MinimapService(Ui.Manager, Ui.ClientSettings, Ui.Broker);

    private UiHarness Ui => _hud.Ui;

    private UIViewConfig Race => Ui.Store.RaceScreen.Asset!;

    private RenderRegistry Rendering => Ui.Host.Scenes.Rendering;

    /// <summary>
    /// The service goes first, as it was built on the manager and broker that the HUD's harness
    /// owns.
    /// </summary>
    public void Dispose()
    {
        _service.Dispose();
        _hud.Dispose();
    }

    /// <summary>
    /// Qualities 0 and 1 share the small picture without multisampling, 2 and 4 the large one with
    /// four samples. The quality is set before the road is sent, because the picture is made while
    /// that event is handled.
    /// </summary>
    [Theory]
    [InlineData(0, 128, 1)]
    [InlineData(1, 128, 1)]
    [InlineData(2, 512, 4)]
    [InlineData(4, 512, 4)]
    public void TheRoadReachesTheOpenRaceScreenAtASideByQuality(int quality, int side, int samples)
    {
        Ui.ClientSettings.Quality = quality;
        var renderer = OpenAndInitialize();

        Assert.Same(renderer, _service.Renderer);
        Assert.Equal(side, MinimapService.GetRTSideByQualityLevel(quality));
        Assert.Equal((side, side, samples), (renderer.RenderTexture!.Width, renderer.RenderTexture.Height, renderer.RenderTexture.AntiAliasing));
        Assert.Same(renderer.RenderTexture, Ui.Host.Ui.GetTexture("minimap"));

        // The curves' ground plane as the shader's control points; the road baked at about a metre a texel.
        var material = renderer.MiniMapMaterial;
        // World x and z become the vector's x and y, and height is dropped: the second curve
        // starts at (0, 0, 200) and arrives as (0, 200, 0, 0).
        Assert.Equal([new Vector4(0, 0, 0, 0), new Vector4(0, 200, 0, 0)], material.GetVectorArray("_BezierP0").ToArray());
        Assert.Equal([new Vector4(0, 200, 0, 0), new Vector4(200, 200, 0, 0)], material.GetVectorArray("_BezierP3").ToArray());
        Assert.Equal(2f, material.GetFloat("_BezierCount"));
        Assert.Same(renderer.RenderTexture, material.GetTexture("_MainTex"));
        Assert.Same(renderer.RoadMask, material.GetTexture("_RoadMask"));
        // Z is the width of the baked area in metres, so dividing it by the mask's width in texels
        // gives metres per texel.
        Assert.InRange(material.GetVector("_RoadMaskRect").Z / renderer.RoadMask!.Width, 0.9f, 1.1f);
    }

    /// <summary>
    /// One case stays below MaxEnemies and one goes above it. With 3 rivals, the slots from the
    /// fourth on must be zero; with 12, the last two rivals are left out and the count sent to the
    /// shader stops at the limit.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void TheFirstTenRivalsAreDrawnAndTheRestOfTheBufferIsZero(int rivals)
    {
        OpenAndInitialize();
        // The height of 5 must not show up anywhere: rival 2 at (2, 5, 20) is expected as (2, 20,
        // 0, 0).
        var enemies = Enumerable.Range(1, rivals).Select(i => new Vector3(i, 5, i * 10)).ToArray();

        var pass = UpdateUntilDrawn(enemies, new Vector3(7, 1, 9), 0f, zoom: 80f);

        var shown = Math.Min(rivals, MinimapRenderer.MaxEnemies);
        var expected = Enumerable.Range(0, MinimapRenderer.MaxEnemies).Select(i => i < shown ? new Vector4(i + 1, (i + 1) * 10, 0, 0) : Vector4.Zero);
        Assert.Equal(expected, MinimapRenderer.EnemyBuffer.Take(MinimapRenderer.MaxEnemies));
        Assert.Equal(expected, pass.Material.GetVectorArray("_EnemyPositions")[..MinimapRenderer.MaxEnemies].ToArray());
        // The shader's array stays 32 long however many rivals are shown, which is why the
        // comparison above slices it.
        Assert.Equal(32, pass.Material.GetVectorArray("_EnemyPositions").Length);
        Assert.Equal(shown, pass.Material.GetFloat("_EnemyCount"));
        Assert.Equal(new Vector4(7, 9, 0, 0), pass.Material.GetVector("_PlayerPos"));
    }

    [Fact]
    public void AHeadingOf90DegreesReachesTheShaderAsHalfPiAndAZoomWithTheNextDrawing()
    {
        var renderer = OpenAndInitialize();
        Assert.Equal(MathF.PI / 2f, UpdateUntilDrawn([], Vector3.Zero, 90f, zoom: 100f).Material.GetFloat("_PlayerAngle"), 1e-6f);
        // Clears the pass just drawn, so that Single below can only meet the pass of the third
        // update.
        Rendering.CompleteFullScreenPasses();

        // The third update draws; its own zoom is set after its drawing.
        SendState([], Vector3.Zero, 90f, 100f);
        SendState([], Vector3.Zero, 90f, 100f);
        SendState([], Vector3.Zero, 90f, 110f);

        Assert.Equal(100f, Assert.Single(Rendering.PendingFullScreenPasses).Material.GetFloat("_Zoom"));
        Assert.Equal(110f, renderer.Zoom);
    }

    [Fact]
    public void TwoUpdatesWithinTheIntervalDrawOnce()
    {
        OpenAndInitialize();
        UpdateUntilDrawn([], Vector3.Zero, 0f, zoom: 80f);
        Rendering.CompleteFullScreenPasses();
        // The total keeps growing over the whole test, so only its difference from this point
        // counts.
        var drawn = Rendering.FullScreenPassesRequested;

        // A frame is 1/60 s: two of them are 0.033 s, the third reaches 0.05 s.
        SendState([], Vector3.Zero, 0f, 80f);
        SendState([], Vector3.Zero, 0f, 80f);
        Assert.Equal(drawn, Rendering.FullScreenPassesRequested);
        SendState([], Vector3.Zero, 0f, 80f);
        Assert.Equal(drawn + 1, Rendering.FullScreenPassesRequested);
        Assert.Single(Rendering.PendingFullScreenPasses);
    }

    /// <summary>
    /// The search counts frames from the initialize event. Opened after 998 frames, the screen is
    /// found at count 1000, the last one allowed; opened one frame later it would need 1001, so the
    /// service never gets a renderer.
    /// </summary>
    [Theory]
    [InlineData(998, true)]
    [InlineData(999, false)]
    public void TheRaceScreenIsLookedForOnceAFrameAtMost1001Times(int framesBeforeItOpens, bool found)
    {
        // The HUD starts with the race screen open, and the event would find it at once, so it is
        // hidden and given two frames to go.
        Ui.Manager.Hide(Race);
        Ui.Frames(2);
        using var log = new LogCapture();
        Ui.Broker.SendEvent(new MinimapInitializeGameEvent { Curves = Road });
        Ui.Frames(framesBeforeItOpens);
        Ui.Manager.Show(Race);
        Ui.Frames(5);

        Assert.NotNull(Ui.Manager.GetView(Race));
        Assert.Equal(found, _service.Renderer != null);
        Assert.Equal(found, log.Contains(LogLevel.Info, "RaceView found after 1000 frames"));
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("RaceView found after 1001", StringComparison.Ordinal));
    }

    [Fact]
    public void AClosedRaceScreenTakesItsPicturesAlongAndLaterPositionsAreIgnored()
    {
        var renderer = OpenAndInitialize();
        // Kept in locals because the service lets go of its renderer when the screen closes, and
        // the release is checked after that.
        var (picture, mask) = (renderer.RenderTexture!, renderer.RoadMask!);

        Ui.Manager.Hide(Race);
        Ui.Frames(3);
        var drawn = Rendering.FullScreenPassesRequested;
        // Ten updates cover more than three drawing intervals, so a service still listening would
        // have raised the total.
        for (var i = 0; i < 10; i++)
        {
            SendState([Vector3.One], Vector3.Zero, 0f, 80f);
        }

        Assert.Null(Ui.Manager.GetView(Race));
        Assert.Null(_service.Renderer);
        Assert.Equal(drawn, Rendering.FullScreenPassesRequested);
        Assert.True(picture.IsReleased);
        Assert.True(mask.IsReleased);
        Assert.Null(Ui.Host.Ui.GetTexture("minimap"));
    }

    [Fact]
    public void ANewRoadReleasesThePicturesOfTheLastOne()
    {
        var renderer = OpenAndInitialize();
        // The renderer is reused and gets new pictures from the next event, so the old ones must
        // be held here to be checked.
        var (picture, mask) = (renderer.RenderTexture!, renderer.RoadMask!);

        Ui.Broker.SendEvent(new MinimapInitializeGameEvent { Curves = Road[..1] });

        Assert.True(picture.IsReleased);
        Assert.True(mask.IsReleased);
        Assert.False(renderer.RenderTexture!.IsReleased);
        Assert.Same(renderer.RenderTexture, Ui.Host.Ui.GetTexture("minimap"));
        Assert.Equal(1f, renderer.MiniMapMaterial.GetFloat("_BezierCount"));
    }

    [Fact]
    public void PositionUpdatesAllocateNothing()
    {
        OpenAndInitialize();
        var enemies = new Vector3[12];
        var sender = (IGameEventSender)Ui.Broker;
        // Built once, outside the measured action. SendState would not do here, since its lambda
        // captures its arguments and allocates on each call.
        Action<MinimapStateGameEvent> fill = e => (e.EnemiesPositions, e.PlayerPosition, e.PlayerYaw, e.Zoom) = (enemies, Vector3.One, 45f, 90f);

        var bytes = Allocations.SteadyState(() =>
        {
            sender.SendEvent(fill);
            // Completing the pass in each round keeps pending passes from piling up and adding
            // allocations of their own.
            Rendering.CompleteFullScreenPasses();
        });

        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Roads of 200 m and 1500 m fit under the 2048 limit at one metre a texel. At 6000 m the limit
    /// takes over: 6000 / 2048 is 2.93, and the margin baked around the road brings it to about
    /// 2.95.
    /// </summary>
    [Theory]
    [InlineData(200f, 1f)]
    [InlineData(1500f, 1f)]
    [InlineData(6000f, 2.95f)]
    public void TheRoadIsBakedAtAboutAMetreATexelAndAtMost2048Texels(float length, float texel)
    {
        // Control points at the thirds make the curve a straight line with even spacing, so length
        // / 2 lies on the middle of the road.
        var mask = MinimapRoadMask.Bake([new BezierCurve(Vector3.Zero, new Vector3(0, 0, length / 3f), new Vector3(0, 0, length * 2f / 3f), new Vector3(0, 0, length))]);

        Assert.InRange(mask.Texture.Width, 4, MinimapRoadMask.MaxSide);
        Assert.Equal(mask.Texture.Width, mask.Texture.Height);
        Assert.Equal(0, mask.Texture.Width % 4);
        Assert.InRange(mask.TexelSize, texel * 0.97f, texel * 1.03f);
        Assert.Equal(255, Sample(mask, 0f, length / 2f));
        // Samples 2 m inside the road's edge and 3 m outside it, which leaves room for a texel of
        // almost 3 m.
        Assert.Equal(255, Sample(mask, MinimapRoadMask.RoadHalfWidth - 2f, length / 2f));
        Assert.Equal(0, Sample(mask, MinimapRoadMask.RoadHalfWidth + 3f, length / 2f));
        Assert.Equal(0, Sample(mask, 0f, -MinimapRoadMask.RoadHalfWidth - 3f));
    }

    /// <summary>
    /// Turns a world position into a texel by its distance from the mask's origin, whose Y holds
    /// world z. The cast drops the fraction, so 10.7 texels reads texel 10; positions must lie
    /// within the baked square.
    /// </summary>
    private static byte Sample(MinimapRoadMask mask, float x, float z)
    {
        var tx = (int)((x - mask.Origin.X) / mask.TexelSize);
        var ty = (int)((z - mask.Origin.Y) / mask.TexelSize);
        return mask.Texture[tx, ty];
    }

    /// <summary>
    /// Runs no frames: the renderer must be there as soon as the event has been handled, which
    /// holds only while the race screen is open.
    /// </summary>
    private MinimapRenderer OpenAndInitialize()
    {
        Ui.Broker.SendEvent(new MinimapInitializeGameEvent { Curves = Road });
        return _service.Renderer ?? throw new InvalidOperationException("the open race screen was not found at once");
    }

    /// <summary>
    /// Runs no frame either; the service counts each event as one frame's time, so three calls make
    /// up one drawing interval.
    /// </summary>
    private void SendState(Vector3[] enemies, Vector3 player, float yaw, float zoom) =>
        ((IGameEventSender)Ui.Broker).SendEvent<MinimapStateGameEvent>(e => (e.EnemiesPositions, e.PlayerPosition, e.PlayerYaw, e.Zoom) = (enemies, player, yaw, zoom));

    // Updates a frame's time apart until one draws; the pass it asked for.
    private FullScreenPass UpdateUntilDrawn(Vector3[] enemies, Vector3 player, float yaw, float zoom)
    {
        // Leftover passes would end the loop on its first round with an older drawing.
        Rendering.CompleteFullScreenPasses();
        // Three updates reach the interval, so ten are ample and a failure means that nothing
        // draws.
        for (var i = 0; i < 10; i++)
        {
            SendState(enemies, player, yaw, zoom);
            if (Rendering.PendingFullScreenPasses.Count > 0)
            {
                return Assert.Single(Rendering.PendingFullScreenPasses);
            }
        }

        throw new InvalidOperationException("no update drew within 10 frames' time");
    }
}
