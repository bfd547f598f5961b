using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The level result panel: while it is open it keeps "best" and "bestlevels" up to date, and it
/// offers the level again, the next level, or home. Going on or home records the level (its high
/// score and stars) and unlocks the one after it, then rewrites the level file.
/// </summary>
public class WinUI : Behaviour
{
    public const string BestKey = "best";
    public const string BestLevelsKey = "bestlevels";

    private const int LastLevel = 84;

    /// <summary>
    /// Record the level as soon as the panel opens, so that leaving by any way (the game-over
    /// panel's collect included) keeps it; Next and Home record it again, which changes nothing.
    /// </summary>
    public bool RecordOnOpen;

    protected override void Start()
    {
        RaiseBest();
        GlobalValues.cdstart = false;
        if (RecordOnOpen)
        {
            Save(GlobalValues.level);
        }
    }

    protected override void Update()
    {
        RaiseBest();
        PlayerPrefs.SetInt(BestLevelsKey, Math.Max(PlayerPrefs.GetInt(BestLevelsKey, 0), GlobalValues.level));
    }

    public void Retry()
    {
        Screens.Load(ScreenNames.Play);
        SoundController.Sound?.ButtonSound();
    }

    public void Next()
    {
        Save(GlobalValues.level);
        GlobalValues.level++;
        if (GlobalValues.level > LastLevel)
        {
            GlobalValues.level = 1;
        }

        Screens.Load(ScreenNames.Play);
        SoundController.Sound?.ButtonSound();
    }

    public void Home()
    {
        Save(GlobalValues.level);
        Screens.Load(ScreenNames.Welcome);
        SoundController.Sound?.ButtonSound();
    }

    // "best" follows the level being played, so it can go down after a record on a weaker level.
    private static void RaiseBest()
    {
        if (GlobalValues.Score > GlobalValues.BestScore)
        {
            GlobalValues.BestScore = GlobalValues.Score;
            PlayerPrefs.SetInt(BestKey, GlobalValues.Score);
        }
    }

    private static void Save(int lv)
    {
        if (GlobalValues.Maps is not { } maps)
        {
            return;
        }

        foreach (var map in maps)
        {
            if (map.Level == lv)
            {
                map.HightScore = GlobalValues.BestScore;
                if (map.Stars < GlobalValues.Stars)
                {
                    map.Stars = GlobalValues.Stars;
                }
            }
            else if (map.Level == lv + 1)
            {
                map.Locked = false;
                break;
            }
        }

        new FileUtils { path = FileUtils.DefaultPath, Maps = maps }.Save();
    }
}
