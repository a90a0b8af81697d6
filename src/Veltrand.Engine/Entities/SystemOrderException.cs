namespace Veltrand.Engine.Entities;

/// <summary>The declared group and order constraints cannot be met; the message names the systems involved.</summary>
public sealed class SystemOrderException(string message) : Exception(message)
{
}
