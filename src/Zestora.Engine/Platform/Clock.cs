namespace Zestora.Engine;

/// <summary>The game's view of the running engine's wall clock.</summary>
public static class Clock
{
    public static DateTime Now => Engine.Current.Services.Clock.Now;
}
