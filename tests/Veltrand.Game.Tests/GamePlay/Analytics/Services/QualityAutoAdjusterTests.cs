/*
 * Checks the one-time choice of a graphics preset from the median frame rate. Choose maps a median
 * and the current preset to a new one; AdjustQualityBasedOnFps takes the median from the
 * FpsCounter, writes the choice through ClientSettings and publishes an AutoGraphicsEvent, which
 * the fixture records as text. Whether the choice is still pending is a switch in the device
 * preferences, which QualityAutoAdjuster holds statically. The constructor therefore hands it the
 * rig's preferences and Dispose takes them away again.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Application;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Hosting;
using Veltrand.Experimental.Quality;
using Veltrand.Game.Tests.Experimental.Quality;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Analytics.Services;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.Presentation.Audio;

namespace Veltrand.Game.Tests.GamePlay.Analytics.Services;

public sealed class QualityAutoAdjusterTests : IDisposable
{
    private readonly QualityRig _rig = new(2);
    private readonly GameEventBroker _bus = new();
    private readonly ClientSettings _settings;
    private readonly FpsCounter _counter;
    private readonly List<string> _reports = [];
    private readonly ISubscription _subscription;

    public QualityAutoAdjusterTests()
    {
        _settings = new ClientSettings(_bus, new GameSoundService(new SoundSubSystem(AudioEngine.Silent(), new FrameLoop()), _bus));
        _counter = _rig.Scene.CreateObject("FpsCounter").AddComponent<FpsCounter>();
        _subscription = _bus.Subscribe<AutoGraphicsEvent>(e => _reports.Add($"{e.MedianFps} {e.Quality}"));
        QualityAutoAdjuster.UsePreferences(_rig.Preferences);
        _rig.Controller.Initialize();
    }

    /// <summary>
    /// The adjuster's preferences are static and outlive this instance; without the reset a later
    /// test would read and write this rig's switch.
    /// </summary>
    public void Dispose()
    {
        _subscription.Dispose();
        QualityAutoAdjuster.UsePreferences(null);
        _rig.Dispose();
    }

    /// <summary>
    /// From preset 2, a median below 20 gives 0, above 20 gives 4 and exactly 20 keeps 2, so both
    /// comparisons are strict. From preset 0 the choice climbs no further than 2, even at 500
    /// frames per second.
    /// </summary>
    [Theory]
    [InlineData(2, 20f, 2)]
    [InlineData(2, 19.9f, 0)]
    [InlineData(2, 20.1f, 4)]
    [InlineData(0, 20f, 0)]
    [InlineData(0, 20.1f, 2)]
    [InlineData(0, 500f, 2)]
    [InlineData(4, 0f, 0)]
    public void Default_thresholds_choose_from_the_current_setting(int current, float median, int chosen) =>
        Assert.Equal(chosen, QualityAutoAdjuster.Choose(median, current, new QualityAutoAdjustSettings()));

    /// <summary>
    /// With the points crossed, a median of 50 shows which comparison applies. From preset 0 it is
    /// not above the medium point of 60, so 0 stays. From preset 2 it is above the high point of
    /// 30, which wins although 50 is also below 60.
    /// </summary>
    [Fact]
    public void A_medium_threshold_above_the_high_one_keeps_the_comparisons()
    {
        var thresholds = new QualityAutoAdjustSettings { mediumQualityFpsPoint = 60, highQualityFpsPoint = 30 };
        Assert.Equal(0, QualityAutoAdjuster.Choose(50f, 0, thresholds));
        Assert.Equal(4, QualityAutoAdjuster.Choose(50f, 2, thresholds));
    }

    /// <summary>
    /// With nothing recorded the median counts as 0, which is below the threshold and takes preset
    /// 2 down to 0. The report "0 0" is that median followed by the chosen preset.
    /// AdjustQualityBasedOnFps also ends the recording itself, as PressStart is not used here.
    /// </summary>
    [Fact]
    public void No_recorded_frames_choose_the_cheapest_preset_applied_stored_and_reported()
    {
        _settings.Quality = 2;
        _counter.StartMedianRecording();

        QualityAutoAdjuster.AdjustQualityBasedOnFps(_counter, _settings, _bus);

        Assert.Equal(0, _settings.Quality);
        Assert.Equal(0, _rig.Controller.CurrentIndex);
        Assert.Equal(0, _rig.Stored);
        Assert.Equal(["0 0"], _reports);
        Assert.False(_counter.IsRecording);
    }

    [Fact]
    public void The_choice_is_made_once_per_installation_over_two_launches()
    {
        _settings.Quality = 2;
        _counter.StartMedianRecording();
        // Far above any threshold: the shipped settings (55) may be loaded by another test.
        for (var i = 0; i < 5; i++)
        {
            _counter.RecordFrame(1f / 200);
        }

        PressStart();
        Assert.Equal(4, _settings.Quality);
        // A stored 0 marks the choice as done.
        Assert.Equal(0, _rig.Preferences.GetInt(QualityAutoAdjuster.AdjustmentKey));

        // The next launch reads the switch afresh from the same preferences.
        QualityAutoAdjuster.UsePreferences(_rig.Preferences);
        _settings.Quality = 2;
        _counter.StartMedianRecording();
        PressStart();

        // The second press must skip the whole branch: the preset stays at 2, no second report
        // appears, and the recording still runs because StopRecording was not reached.
        Assert.Equal(2, _settings.Quality);
        Assert.Single(_reports);
        Assert.True(_counter.IsRecording);
    }

    /// <summary>
    /// The first assertion also shows that preferences without a stored switch count as pending.
    /// </summary>
    [Fact]
    public void A_manual_change_ends_the_pending_choice()
    {
        Assert.True(QualityAutoAdjuster.IsAdjustmentEnabled);
        _settings.Quality = 3;
        QualityAutoAdjuster.DisableAdjustment();
        _counter.StartMedianRecording();

        PressStart();

        Assert.Equal(3, _settings.Quality);
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_stored_switch_other_than_one_counts_as_done()
    {
        var preferences = new DevicePreferences(null);
        preferences.SetInt(QualityAutoAdjuster.AdjustmentKey, 7);
        QualityAutoAdjuster.UsePreferences(preferences);
        Assert.False(QualityAutoAdjuster.IsAdjustmentEnabled);
    }

    // The garage's start button while the choice is pending.
    private void PressStart()
    {
        // This check is what limits the choice to one per installation. The adjustment runs first,
        // while the recorded frames are still there, and DisableAdjustment comes last to store the
        // switch that makes the next press do nothing.
        if (QualityAutoAdjuster.IsAdjustmentEnabled)
        {
            QualityAutoAdjuster.AdjustQualityBasedOnFps(_counter, _settings, _bus);
            _counter.StopRecording();
            QualityAutoAdjuster.DisableAdjustment();
        }
    }
}
