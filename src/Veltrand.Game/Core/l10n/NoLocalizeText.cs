using Veltrand.Engine.Scenes;

namespace Veltrand.Core.l10n;

/// <summary>Marks a text element that automatic localization leaves alone.</summary>
public sealed class NoLocalizeText : Component
{
}
