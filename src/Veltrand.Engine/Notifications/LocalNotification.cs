namespace Veltrand.Engine.Notifications;

/// <summary>One local notification as the layer keeps it.</summary>
public sealed class LocalNotification
{
    /// <summary>Zero or less: no id given.</summary>
    public int Id { get; set; }

    public string Title { get; set; } = string.Empty;

    public string Body { get; set; } = string.Empty;

    /// <summary>The channel id the notification goes to.</summary>
    public string Group { get; set; } = string.Empty;

    /// <summary>When it is delivered, in the device's local time.</summary>
    public DateTime DeliveryTime { get; set; }

    /// <summary>Null: the application's default icon.</summary>
    public string? SmallIcon { get; set; }

    /// <summary>Null: the application's default icon.</summary>
    public string? LargeIcon { get; set; }

    public bool HasId => Id > 0;
}
