namespace Zestora.Engine;

/// <summary>The app's local notifications.</summary>
public interface ILocalNotifications
{
    /// <summary>Removes every notification the app is showing.</summary>
    void ClearAll();
}
