/*
 * Supplies the tutorial's words and preference keys to Funnel, so its progress stays apart from
 * the game funnel's.
 */
namespace Veltrand.Analytics;

/// <summary>The tutorial funnel ("tutorial").</summary>
public sealed class FunnelTutorial : Funnel
{
    public override IFunnelKeysStorage FunnelKeysStorage { get; } = new TutorialFunnelKeysStorage();

    public override IFunnelDictionaryStorage FunnelDictionaryStorage { get; } = new TutorialFunnelDictionaryStorage();
}
