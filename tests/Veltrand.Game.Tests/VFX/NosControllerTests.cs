/*
 * Checks which of two events VFX_NOS_Controller raises when a car reports its nitro. The
 * constructor makes one token the camera's target and records each event by name in _calls; Send
 * then reports a given burn state for a given token.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Game.Tests.Presentation;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.VFX;

namespace Veltrand.Game.Tests.VFX;

public sealed class NosControllerTests : IDisposable
{
    private readonly PresentationScene _scene = new();
    private readonly RaceCameraTargetInfo _target;
    private readonly EntityToken _followed = new() { Entity = 1 };
    private readonly List<string> _calls = [];
    private readonly VFX_NOS_Controller _controller;

    public NosControllerTests()
    {
        _target = new RaceCameraTargetInfo(_scene.Bus) { TargetToken = _followed };
        _controller = _scene.Add<VFX_NOS_Controller>((c, bus) => c.Inject(bus, _target));
        _controller.nos.AddListener(() => _calls.Add("nos"));
        _controller.noNos.AddListener(() => _calls.Add("noNos"));
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The limit is inclusive: 1.0 second left still shows the burn and 0.5 does not. The 60.4 case
    /// needs the whole remaining time, because the seconds part of that TimeSpan is 0 and would
    /// give "noNos".
    /// </summary>
    [Theory]
    [InlineData(true, 2.0, "nos")]
    [InlineData(true, 1.0, "nos")]
    [InlineData(true, 0.5, "noNos")]
    [InlineData(true, 90.0, "nos")]
    [InlineData(true, 60.4, "nos")]
    [InlineData(false, 5.0, "noNos")]
    public void TheFollowedCarsBurnShowsUntilItsLastSecond(bool activated, double secondsLeft, string expected)
    {
        Send(_followed, activated, secondsLeft);
        // The same report is sent twice because the event is raised for each report, not just when
        // the state changes.
        Send(_followed, activated, secondsLeft);

        Assert.Equal([expected, expected], _calls);
    }

    [Fact]
    public void OtherCarsAndCarsWithoutNitroAreNotWatched()
    {
        // Equal by value is not enough: the target is the very token the camera follows.
        Send(new EntityToken { Entity = 1 }, true, 3.0);
        // The right token, but a report with no nitro set: neither event may be raised, not even
        // "noNos".
        _scene.CarState(_followed, new RovakDesc());

        Assert.Empty(_calls);
    }

    private void Send(EntityToken token, bool activated, double secondsLeft) =>
        _scene.CarState(token, new RovakDesc(), e => e.Nitro = new RaceCarStateGameEvent.NitroInfo
        {
            Activated = activated,
            RemainingDuration = TimeSpan.FromTicks((long)(secondsLeft * TimeSpan.TicksPerSecond)),
            MaxDuration = TimeSpan.FromSeconds(3),
        });
}
