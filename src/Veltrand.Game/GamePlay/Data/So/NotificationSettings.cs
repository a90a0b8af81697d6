using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Return reminders: one local notification per retainer, due its minutes after a reset.</summary>
public class NotificationSettings : SingletonDataObject<NotificationSettings>
{
    [JsonInclude]
    private List<Retainer> _retainers = [];

    /// <summary>Minutes until the next reset.</summary>
    public int ResetInterval = 10;

    /// <summary>Localization key.</summary>
    public string Title = "Races Await!";

    /// <summary>Localization key; formatted with the whole hours away.</summary>
    public string Message = "You've been away for {0} hours";

    [JsonIgnore]
    public IReadOnlyList<Retainer> Retainers => _retainers;

    /// <summary>For settings made in code (tests, tools); assets get them from their file.</summary>
    public void SetRetainers(params int[] minutes) => _retainers = [.. minutes.Select(m => new Retainer { Minutes = m })];

    public sealed class Retainer
    {
        /// <summary>Minutes after the reset; also the notification id.</summary>
        public int Minutes;
    }
}
