namespace Zestora.Engine;

/// <summary>A desktop shows no local notifications, so there are none to clear.</summary>
public sealed class NullLocalNotifications : ILocalNotifications
{
    public void ClearAll()
    {
    }
}
