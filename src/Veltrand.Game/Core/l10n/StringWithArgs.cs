namespace Veltrand.Core.l10n;

/// <summary>A text with up to three format arguments and whether to localize it.</summary>
public readonly record struct StringWithArgs(string Text, object? Arg0, object? Arg1, object? Arg2, bool Localize)
{
    public static implicit operator StringWithArgs(string text) => new(text, null, null, null, true);
}
