using System.Globalization;
using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Loading;

/// <summary>
/// The loading screen before and after a race: a bar that fills over the loading time, fixed step by fixed step,
/// from 5 % and never back, over a background picked at random.
/// </summary>
public sealed class LoadingScreenView : BehaviourView
{
    private const int FirstPercentage = 5;

    [SerializeField]
    private Image? _fill = null;

    [SerializeField]
    private Image? _back = null;

    [SerializeField]
    private TextElement? _percentText = null;

    [SerializeField]
    private Image? _background = null;

    [SerializeField]
    public string[] Backgrounds = [];

    private GameRandom? _random;
    private float _elapsed;

    /// <summary>The whole percentage shown.</summary>
    public int Percentage { get; private set; } = FirstPercentage;

    /// <summary>Seconds the bar takes from 0 to 100 %.</summary>
    public float LoadingTime { get; private set; }

    [Inject]
    public void Inject(GameRandom random) => _random = random;

    /// <summary>A new duration (a longer one slows the bar; what is shown stays).</summary>
    public void SetLoadingTime(float seconds)
    {
        LoadingTime = seconds;
        Redraw();
    }

    protected override void Awake()
    {
        LoadingTime = GameSettings.Instance?.LoadingTime ?? 0f;
        FunnelState.Game.SendFunnelEvent(2, 1);
        FunnelState.Game.SendFunnelEvent(4, 1);
    }

    protected override void Start()
    {
        if (Backgrounds.Length > 0 && _background != null)
        {
            _background.Sprite = Backgrounds[(_random ?? new GameRandom()).Next(Backgrounds.Length)];
        }

        Percentage = FirstPercentage;
        _elapsed = 0f;
        Redraw();
    }

    protected override void FixedUpdate()
    {
        _elapsed += GameTime.FixedDeltaTime;

        // A loading time of 0 or below reads as done at once rather than as a division by zero.
        var p = LoadingTime > 0f ? (int)Math.Round(_elapsed / LoadingTime * 100f, MidpointRounding.ToEven) : 100;
        if (p > Percentage)
        {
            Percentage = Math.Min(p, 100);
            Redraw();
        }
    }

    private void Redraw()
    {
        if (_percentText != null)
        {
            _percentText.Text = string.Format(CultureInfo.CurrentCulture, "{0:N0}%", Percentage);
        }

        ProgressBarImages.Show(_fill, _back, Percentage / 100f);
    }
}
