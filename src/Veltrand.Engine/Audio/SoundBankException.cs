namespace Veltrand.Engine.Audio;

/// <summary>A sound bank that cannot be used; the message names the file and the field.</summary>
public sealed class SoundBankException(string message, Exception? inner = null) : Exception(message, inner);
