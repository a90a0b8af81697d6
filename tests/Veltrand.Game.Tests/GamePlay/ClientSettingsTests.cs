/*
 * Checks ClientSettings: its defaults on a new installation, the events its setters publish, and
 * what it passes on to the quality controller and the sound service. The constructor subscribes to
 * four event types and writes each arrival into one list of strings, so a test can compare both
 * the kind and the order of events. The quality controller is reached through the static
 * IQualityController.Instance, which Dispose clears after every test.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Hosting;
using Veltrand.Experimental.Quality;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.Presentation.Audio;

namespace Veltrand.Game.Tests.GamePlay;

public sealed class ClientSettingsTests : IDisposable
{
    private readonly GameEventBroker _bus = new();
    private readonly ClientSettings _settings;
    private readonly List<string> _events = [];
    private readonly List<ISubscription> _subscriptions = [];

    public ClientSettingsTests()
    {
        _settings = new ClientSettings(_bus, new GameSoundService(new SoundSubSystem(AudioEngine.Silent(), new FrameLoop()), _bus));
        Record<ClientSettingsChangedGameEvent>();
        Record<IntroPlayedGameEvent>();
        Record<GdprAcceptedGameEvent>();
        // Subscribed apart from Record because the entry must also show the new input method, as
        // in "input Wheel".
        _subscriptions.Add(_bus.Subscribe<InputMethodChangedGameEvent>(e => _events.Add("input " + e.Method)));
    }

    public void Dispose()
    {
        // The instance is static, so a recorder left in place would receive the presets of later
        // tests.
        IQualityController.Instance = null;
        foreach (var subscription in _subscriptions)
        {
            subscription.Dispose();
        }
    }

    /// <summary>
    /// Stores the type name and ignores the event's content; the expected lists use nameof for the
    /// same types.
    /// </summary>
    private void Record<T>()
        where T : GameEvent => _subscriptions.Add(_bus.Subscribe<T>(_ => _events.Add(typeof(T).Name)));

    [Fact]
    public void A_new_installation_skips_the_intro_with_music_sound_preset_0_touch_and_the_system_language()
    {
        Assert.True(_settings.IntroPlayed);
        Assert.True(_settings.FirstLaunch);
        Assert.True(_settings.MusicOn);
        Assert.True(_settings.SoundOn);
        Assert.Equal(0, _settings.Quality);
        Assert.Equal(InputMethodCode.Touch, _settings.InputMethod);
        Assert.Equal(string.Empty, _settings.Language);
    }

    /// <summary>
    /// Expected events stand in the order of sending. Setting a value that is already there is
    /// silent for music, input and quality, but IntroPlayed announces itself even when it was
    /// already true, and without the general change event. Consent and the input method send the
    /// general event first and their own second.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "music same", [] },
        { "music off", [nameof(ClientSettingsChangedGameEvent)] },
        { "intro again", [nameof(IntroPlayedGameEvent)] },
        { "consent", [nameof(ClientSettingsChangedGameEvent), nameof(GdprAcceptedGameEvent)] },
        { "wheel", [nameof(ClientSettingsChangedGameEvent), "input Wheel"] },
        { "touch again", [] },
        { "quality same", [] },
    };

    /// <summary>
    /// xUnit builds a new instance for each row, so every change starts from the defaults and an
    /// empty event list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Setters_announce_what_changed(string change, string[] expected)
    {
        switch (change)
        {
            case "music same": _settings.MusicOn = true; break;
            case "music off": _settings.MusicOn = false; break;
            case "intro again": _settings.IntroPlayed = true; break;
            case "consent": _settings.GdprAccepted = true; break;
            case "wheel": _settings.InputMethod = InputMethodCode.Wheel; break;
            case "touch again": _settings.InputMethod = InputMethodCode.Touch; break;
            case "quality same": _settings.Quality = 0; break;
        }

        Assert.Equal(expected, _events);
    }

    [Fact]
    public void Setting_the_quality_applies_the_preset_even_when_unchanged()
    {
        var applied = new AppliedPresets();
        IQualityController.Instance = applied;

        // 0 is already the current value, so it is applied again without an event; 2 is applied
        // and announced. That gives two presets but one change event.
        _settings.Quality = 0;
        _settings.Quality = 2;

        Assert.Equal([0, 2], applied.Applied);
        Assert.Equal([nameof(ClientSettingsChangedGameEvent)], _events);
    }

    [Fact]
    public void The_loaded_switches_go_to_the_sound_service()
    {
        // A sound service of its own, kept in a local variable, because the test must read its
        // switches after OnAfterLoad; the one given to the fixture's settings is not kept.
        var sound = new GameSoundService(new SoundSubSystem(AudioEngine.Silent(), new FrameLoop()), _bus);
        var settings = new ClientSettings(_bus, sound);
        settings.MusicOn = false;

        settings.OnAfterLoad();

        Assert.False(sound.MusicOn);
        Assert.True(sound.SoundOn);
    }

    /// <summary>
    /// Records every preset it is told to apply, repeats included, so that a redundant call stays
    /// visible. CurrentIndex is the last entry, or 0 before the first, and the two load methods do
    /// nothing.
    /// </summary>
    private sealed class AppliedPresets : IQualityController
    {
        public List<int> Applied { get; } = [];

        public int CurrentIndex => Applied.Count == 0 ? 0 : Applied[^1];

        public void Apply(int quality) => Applied.Add(quality);

        public void LoadDefaultPreset()
        {
        }

        public void LoadMeduimPreset()
        {
        }
    }
}
