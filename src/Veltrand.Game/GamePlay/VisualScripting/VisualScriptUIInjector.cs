using Veltrand.Core;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.GamePlay.VisualScripting;

/// <summary>
/// Puts the interface's services into every flow script's variables as the script is made: the view manager as
/// "UIViewManager" and the tournament manager as "TournamentManager", which the steps look up by those names.
/// </summary>
public sealed class VisualScriptUIInjector
{
    private UIViewManager? _views;
    private TournamentManager? _tournaments;

    [Inject]
    public void Inject(UIViewManager views, TournamentManager tournaments)
    {
        _views = views;
        _tournaments = tournaments;
    }

    public void Fill(FlowScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        script.Variables[VisualScriptNodes.UIViewManagerVariable] = _views;
        script.Variables[VisualScriptNodes.TournamentManagerVariable] = _tournaments;
    }
}
