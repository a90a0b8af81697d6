namespace Veltrand.Engine.Audio;

/// <summary>One problem of a sound bank: the field of "bank.json" it is in (null for the whole file) and what is wrong.</summary>
public sealed record SoundBankProblem(string? Field, string Message)
{
    public override string ToString() => Field is null ? $"sounds/{SoundBank.FileName}: {Message}" : $"sounds/{SoundBank.FileName}: {Field}: {Message}";
}
