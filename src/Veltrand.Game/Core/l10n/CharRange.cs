namespace Veltrand.Core.l10n;

/// <summary>An inclusive range of character codes.</summary>
public struct CharRange
{
    public int Start;

    public int End;
}
