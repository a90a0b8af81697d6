namespace Veltrand.Engine.Notifications;

/// <summary>A channel given only id, name and description; every other setting is the layer's default.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);
