namespace Veltrand.Core.l10n;

/// <summary>The start-up step that loads the language tables, in group -2 beside the simulation content.</summary>
public sealed class LocalizationLoader : AsyncInitializableBase
{
    public override int InitOrder => -2;

    protected override Task DoInitializeAsync() => LocalizationManager.InitAsync();
}
