namespace Zestora.Engine;

/// <summary>The game's diagnostic log: one line at a time to the host's <see cref="IDiagnosticLog"/>.</summary>
public static class GameLog
{
    public static void Write(string line) => Engine.Current.Services.Log.Write(line);
}
