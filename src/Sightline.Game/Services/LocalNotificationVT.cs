using Sightline.Engine;

namespace Sightline.Game.Services;

/// <summary>A local notification by the text ids of its title and message. The game schedules none on the desktop.</summary>
public sealed class LocalNotificationVT : ScriptableObject
{
    public string AlertTitleID = "";
    public string AlertDescriptionID = "";

    public void ScheduleNotification(DateTime time)
    {
    }

    public void CancelNotification()
    {
    }
}
