namespace Veltrand.Core.l10n;

/// <summary>What text components need of the manager without initialising it.</summary>
public interface ILocalizationManagerEvents
{
    /// <summary>Raised after every change of language and once after initialisation. Main thread.</summary>
    event Action LanguageChanged;

    Task InitTask { get; }

    bool Initialized { get; }
}
