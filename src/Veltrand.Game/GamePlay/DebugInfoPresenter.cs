/*
 * Shows live car and race values as text lines on the debug GUI. Enabling the component registers
 * it with the scene manager's GUI and disabling removes it; in between, the GUI calls OnGui, which
 * reads the public fields afresh each time. Only the race name comes from elsewhere, the injected
 * races manager. Both that manager and the style have fallbacks, so drawing also works before
 * injection or Awake.
 */
using System.Globalization;
using Veltrand.Core;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay;

/// <summary>
/// A developer's overlay of the race car in big green text: the current race, the race time and the values set on
/// its public fields (nothing in the game writes them; a scene or a tool does). Drawn while enabled.
/// </summary>
public sealed class DebugInfoPresenter : Component, IDebugGuiDrawer
{
    // Below the window's title bar and the first lines of other overlays.
    private const int SpacingLines = 6;

    private DebugGuiStyle _guiStyle = DebugGuiStyle.Default;
    private RacesManager? _racesManager;

    [SerializeField]
    public RaceTime RaceTime;

    [SerializeField]
    public bool IsHandBrake;

    [SerializeField]
    public bool IsDiffLock;

    [SerializeField]
    public bool IsAllWheelDrive;

    /// <summary>m/s.</summary>
    [SerializeField]
    public float Speed;

    /// <summary>m/s.</summary>
    [SerializeField]
    public float ForSpeed;

    [SerializeField]
    public int Gear;

    [SerializeField]
    public float GearFactor;

    [SerializeField]
    public float EngineRpm;

    /// <summary>
    /// Free-form lines printed after the fixed ones, in list order. Must stay non-null, because
    /// OnGui enumerates it.
    /// </summary>
    [SerializeField]
    public List<string> DebugStrings = [];

    [SerializeField]
    public bool Nitro;

    [SerializeField]
    public TimeSpan NitroDuration;

    /// <summary>m/s.</summary>
    [SerializeField]
    public float MaxSpeed;

    /// <summary>Seconds.</summary>
    [SerializeField]
    public float TimeToMaxSpeed;

    [Inject]
    public void Inject(RacesManager racesManager) => _racesManager = racesManager;

    public void OnGui(DebugGui gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        gui.BeginVertical();
        // Unstyled empty labels push the text down inside the same vertical group.
        for (var i = 0; i < SpacingLines; i++)
        {
            gui.Label(string.Empty);
        }

        var c = CultureInfo.InvariantCulture;
        // The name is blank while there is no manager or no current race.
        gui.Label("Race : " + (_racesManager?.CurrentRace?.Name ?? string.Empty), _guiStyle);
        gui.Label(string.Format(c, "Time : {0}", RaceTime), _guiStyle);
        // Multiplying by 3.6 turns m/s into km/h: 12.5 m/s shows as 45 and 12.5.
        gui.Label(string.Format(c, "Speed (km/h): {0: 0.##}; speed (m/sec): {1: 0.##}", Speed * 3.6f, Speed), _guiStyle);
        // Exact halves round to the even neighbour, so 22.5 km/h shows as 22.
        gui.Label(string.Format(c, "Forspeed (km/h): {0}", (int)MathF.Round(ForSpeed * 3.6f, MidpointRounding.ToEven)), _guiStyle);
        gui.Label(string.Format(c, "Gear: {0}", Gear), _guiStyle);
        gui.Label(string.Format(c, "GearFactor: {0}", GearFactor), _guiStyle);
        gui.Label(string.Format(c, "EngineRpm: {0}", EngineRpm), _guiStyle);
        gui.Label(string.Format(c, "Nitro: {0}", Nitro), _guiStyle);
        // Prints only the seconds component and hundredths, so whole minutes drop out: 75.25 s
        // shows as 15.25.
        gui.Label(string.Format(c, "NitroTime: {0:ss'.'ff}", NitroDuration), _guiStyle);
        gui.Label(string.Format(c, "MaxSpeed: {0} km/h", Utils.MetersPerSecondToKilometersPerHour(MaxSpeed)), _guiStyle);
        gui.Label(string.Format(c, "TimeToMaxSpeed: {0} sec", TimeToMaxSpeed), _guiStyle);
        gui.Label("Handbrake [space]: " + OnOff(IsHandBrake), _guiStyle);
        gui.Label("L`ock diff [q] : " + OnOff(IsDiffLock), _guiStyle);
        gui.Label("Full drive [e] : " + OnOff(IsAllWheelDrive), _guiStyle);
        foreach (var text in DebugStrings)
        {
            gui.Label(text, _guiStyle);
        }

        // Leaves the content colour white for whatever is drawn next, then closes the group opened
        // above.
        gui.ContentColor = Color.White;
        gui.EndVertical();
    }

    protected override void Awake() => _guiStyle = new DebugGuiStyle { FontSize = 50f, TextColor = new Color(0f, 1f, 0f, 1f) };

    /// <summary>
    /// Must stay paired with the removal in OnDisable, or a disabled component would keep being
    /// drawn.
    /// </summary>
    protected override void OnEnable() => DebugGui.Of(SceneObject.Manager).Add(this);

    protected override void OnDisable() => DebugGui.Of(SceneObject.Manager).Remove(this);

    private static string OnOff(bool on) => on ? "on" : "off";
}
