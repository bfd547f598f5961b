namespace Zestora.Engine;

/// <summary>Loading screens by name; the change happens at the end of the frame.</summary>
public static class Screens
{
    public static string activeName => Engine.Current.ScreenManager.ActiveScene.name;

    public static Scene active => Engine.Current.ScreenManager.ActiveScene;

    public static void Load(string name) => Engine.Current.ScreenManager.RequestLoad(name);

    public static AsyncLoad LoadAsync(string name) => Engine.Current.ScreenManager.RequestLoadAsync(name);

    public static bool Exists(string name) => Engine.Current.ScreenManager.IsRegistered(name);
}
