using Zestora.Game;

namespace Zestora.Desktop;

/// <summary>For --screen play: the run state the level map would have set before loading the board.</summary>
internal static class StartLevel
{
    public static void Prepare(int level)
    {
        var maps = new FileUtils { path = FileUtils.DefaultPath }.load();
        Data.maps = maps;
        GlobalValues.Maps = maps;
        GlobalValues.level = Math.Clamp(level, 1, maps.Count);
    }
}
