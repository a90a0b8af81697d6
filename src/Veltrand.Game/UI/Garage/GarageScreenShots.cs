using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.UI.UiScreenShotTool;

namespace Veltrand.UI.Garage;

/// <summary>
/// A developer button of the "ui-garage" scene: captures each card the garage shows (named after its car), the car
/// summary ("Summary") and the skill bars ("Skills"), each at its own size, through <see cref="UiScreenShot"/>.
/// </summary>
public sealed class GarageScreenShots : Component
{
    [SerializeField]
    private Button? _button = null;

    protected override void Start() => _button?.OnClick.AddListener(Capture);

    /// <summary>Queues the captures of the garage on screen; logs a warning when no garage is open.</summary>
    public void Capture()
    {
        if (SceneObject.Manager.FindComponent<GarageView>() is not { } garage)
        {
            Log.Warning("[ui] No garage open to capture");
            return;
        }

        var widgets = new List<(string, RectTransform)>();
        foreach (var car in garage.VisibleCards)
        {
            if (garage.CardWidgets.TryGetValue(car, out var card) && card.GetComponent<RectTransform>() is { } rect)
            {
                widgets.Add((car.Name, rect));
            }
        }

        if (garage.CarInfoSlot is { } summary)
        {
            widgets.Add(("Summary", summary));
        }

        if (garage.SkillsSlot is { } skills)
        {
            widgets.Add(("Skills", skills));
        }

        UiScreenShotShowcase.CaptureEach(widgets);
    }
}
