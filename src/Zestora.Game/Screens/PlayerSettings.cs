using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// What the player sets in the settings panel, kept in the preferences beside the game's own
/// keys: the music and effects volumes (0 to 100 %), shapes on the fruits and reduced motion, read
/// once and then kept here, since fruits ask every frame; and the key under which the host keeps
/// full screen. Reduced motion only changes how things look; no timing of the run depends on it.
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "settingsMusicVolume";
    public const string EffectsVolumeKey = "settingsEffectsVolume";
    public const string FullScreenKey = "settingsFullScreen";
    public const string FruitShapesKey = "settingsFruitShapes";
    public const string ReducedMotionKey = "settingsReducedMotion";

    public const int FullVolume = 100;

    private static bool loaded;
    private static int musicVolume = FullVolume;
    private static int effectsVolume = FullVolume;
    private static bool fruitShapes;
    private static bool reducedMotion;

    /// <summary>0 to 100.</summary>
    public static int MusicVolume
    {
        get
        {
            EnsureLoaded();
            return musicVolume;
        }
    }

    /// <summary>0 to 100.</summary>
    public static int EffectsVolume
    {
        get
        {
            EnsureLoaded();
            return effectsVolume;
        }
    }

    public static bool FruitShapes
    {
        get
        {
            EnsureLoaded();
            return fruitShapes;
        }
    }

    public static bool ReducedMotion
    {
        get
        {
            EnsureLoaded();
            return reducedMotion;
        }
    }

    // The store writes them out when it is saved: by the panel as the player leaves a control, and as the game ends.
    public static void SetMusicVolume(int percent) => PlayerPrefs.SetInt(MusicVolumeKey, musicVolume = Math.Clamp(percent, 0, FullVolume));

    public static void SetEffectsVolume(int percent) => PlayerPrefs.SetInt(EffectsVolumeKey, effectsVolume = Math.Clamp(percent, 0, FullVolume));

    public static void SetFruitShapes(bool on) => PlayerPrefs.SetInt(FruitShapesKey, (fruitShapes = on) ? 1 : 0);

    public static void SetReducedMotion(bool on) => PlayerPrefs.SetInt(ReducedMotionKey, (reducedMotion = on) ? 1 : 0);

    internal static void Reset()
    {
        loaded = false;
        (musicVolume, effectsVolume, fruitShapes, reducedMotion) = (FullVolume, FullVolume, false, false);
    }

    private static void EnsureLoaded()
    {
        if (loaded || !Zestora.Engine.Engine.HasCurrent)
        {
            return;
        }

        loaded = true;
        musicVolume = Math.Clamp(PlayerPrefs.GetInt(MusicVolumeKey, FullVolume), 0, FullVolume);
        effectsVolume = Math.Clamp(PlayerPrefs.GetInt(EffectsVolumeKey, FullVolume), 0, FullVolume);
        fruitShapes = PlayerPrefs.GetInt(FruitShapesKey) == 1;
        reducedMotion = PlayerPrefs.GetInt(ReducedMotionKey) == 1;
    }
}
