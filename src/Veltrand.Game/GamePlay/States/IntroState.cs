using System.Text.Json.Serialization;
using Veltrand.Core;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.States;

/// <summary>
/// Shows the intro scene once: skipped while the intro-played flag is set, which entering sets at once, so an
/// interrupted intro is not shown again. The intro's scene data ends it with <see cref="IntroFinishedGameEvent"/>.
/// </summary>
public class IntroState : GameState
{
    [JsonInclude]
    [JsonPropertyName("IntroScene")]
    private string _introScene = string.Empty;

    private ClientSettings? _settings;
    private SceneManager? _scenes;

    [JsonIgnore]
    public string IntroScene => _introScene;

    [Inject]
    public void Inject(ClientSettings settings, SceneManager? scenes = null)
    {
        _settings = settings;
        _scenes = scenes;
    }

    /// <summary>For states made in code (tests, tools); assets get it from their file.</summary>
    public void SetIntroScene(string scene) => _introScene = scene;

    public override GameState? GetDelegate() => _settings is { IntroPlayed: true } ? GetNextDefaultDelegate() : this;

    protected override void OnEnter()
    {
        SubscribeDuringTheState<IntroFinishedGameEvent>(_ => RequestNextDefaultGameState());
        if (_settings != null)
        {
            _settings.IntroPlayed = true;
        }

        if (_scenes != null && _introScene.Length > 0)
        {
            _scenes.LoadScene(_introScene, LoadSceneMode.Single);
        }
    }
}
