namespace Zestora.Game;

/// <summary>Opening the board directly: the run state the level map would have set before loading it.</summary>
public static class StartLevel
{
    public static void Prepare(int level)
    {
        var maps = new FileUtils { path = FileUtils.DefaultPath }.load();
        Data.maps = maps;
        GlobalValues.Maps = maps;
        GlobalValues.level = Math.Clamp(level, 1, maps.Count);
    }
}
