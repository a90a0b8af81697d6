using Veltrand.Core;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.Race;

/// <summary>Leaves the race; a template wires it to a button (the pause popup's exit).</summary>
public sealed class LeaveRaceCommand : Component
{
    [SerializeField]
    private Button? _button = null;

    private RacesManager? _races;

    [Inject]
    public void Inject(RacesManager races) => _races = races;

    public void Exec() => _races?.LeaveRaceAsync().Forget();

    protected override void Awake() => _button?.OnClick.AddListener(Exec);
}
