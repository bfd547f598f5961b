using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The state of one run, kept for the whole process so that the screens around the board can read
/// and set it, and the rules that judge a released chain. The component on the play screen only
/// sets the run up: the chosen level's settings when it is created, the per-run values before its
/// first frame.
/// </summary>
public class GlobalValues : Behaviour
{
    // ---- the chosen level's settings ----
    public static int FreezeFruit;
    public static int TypePower1;
    public static int TypePower2;
    public static int TypePower3;

    /// <summary>The level record's own array, shared: nobody writes into it.</summary>
    public static int[] FruitCollect = [1, 2, 3, 4, 8];

    public static float LimitTime;

    // ---- the run ----
    public static int level = 1;
    public static int TargetScore;
    public static int Score;
    public static int BestScore;
    public static int Stars;

    /// <summary>The level records as the level map loaded them; the level save writes this same list back.</summary>
    public static List<Map>? Maps;

    /// <summary>Every fruit on the board, in the order of creation.</summary>
    public static List<Fruit> FruitMap = new();

    /// <summary>The chain being dragged: where the drag started first, the chain's end last.</summary>
    public static List<Fruit> FruitSelect = new();

    /// <summary>Link lines of the chain; entry i joins chain entries i and i + 1.</summary>
    public static List<GameObject> Lines = new();

    public static bool isPause;
    public static bool isWinUI;
    public static float Countdown;
    public static bool cdstart;

    protected override void Awake() => setMapinf(level);

    protected override void Start() => ResetRun();

    /// <summary>Copies the settings of level <paramref name="lv"/> into the run; an unknown level changes nothing.</summary>
    public static void setMapinf(int lv)
    {
        if (Maps is null)
        {
            return;
        }

        foreach (var map in Maps)
        {
            if (map.Level != lv)
            {
                continue;
            }

            TargetScore = map.TargetScore;
            LimitTime = map.LimitTime;
            FruitCollect = map.Fruits;
            FreezeFruit = map.Freeze;
            TypePower1 = map.Power1;
            TypePower2 = map.Power2;
            TypePower3 = map.Power3;
            BestScore = map.HightScore;
            return;
        }
    }

    /// <summary>Per-run values back to a fresh run of the current level; the board fill empties FruitMap.</summary>
    public static void ResetRun()
    {
        Countdown = LimitTime;
        Score = 0;
        FruitSelect.Clear();
        Lines.Clear();
        isPause = false;
        isWinUI = false;
        cdstart = false;
    }

    /// <summary>True when no chain entry sits at the fruit's grid position, so it may join the chain.</summary>
    public static bool CheckFruitSelect(Fruit fruit)
    {
        foreach (var entry in FruitSelect)
        {
            if (entry.positionMap == fruit.positionMap)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Releases the chain: three or more fruits, or two plain ones, are removed (frozen ones thaw
    /// and stay instead); a shorter chain is only unselected. Fruits that vanished meanwhile are
    /// skipped, but the chain's length still counts them.
    /// </summary>
    public static void DestroyFruit()
    {
        var chain = FruitSelect;
        var plain = 0;
        foreach (var fruit in chain)
        {
            if (IsLive(fruit) && fruit.FruitPower == 0)
            {
                plain++;
            }
        }

        if (chain.Count >= 3 || (chain.Count == 2 && plain == 2))
        {
            SoundController.Sound?.HSound();
            foreach (var fruit in chain)
            {
                if (!IsLive(fruit))
                {
                    continue;
                }

                if (fruit.FruitPower == -1)
                {
                    fruit.UnFreeze = true;
                    fruit.FruitPower = 0;
                    fruit.isSelected = false;
                    SoundController.Sound?.Rank();
                }
                else
                {
                    SetScore(chain, fruit);
                    fruit.isDestroy = true;
                }
            }
        }

        if (chain.Count is 1 or 2)
        {
            foreach (var fruit in chain)
            {
                if (IsLive(fruit))
                {
                    fruit.isSelected = false;
                }
            }
        }

        chain.Clear();
    }

    /// <summary>Writes the per-fruit value for a chain of this length into the fruit.</summary>
    public static void SetScore(List<Fruit> chain, Fruit fruit) =>
        fruit.Score = chain.Count switch
        {
            2 => -5,
            >= 3 and <= 5 => 10,
            >= 6 => 20,
            _ => 0,
        };

    public static void DestroyLines()
    {
        foreach (var line in Lines)
        {
            Destroy(line);
        }

        Lines.Clear();
    }

    internal static void Reset()
    {
        FreezeFruit = 0;
        TypePower1 = 0;
        TypePower2 = 0;
        TypePower3 = 0;
        FruitCollect = [1, 2, 3, 4, 8];
        LimitTime = 0f;
        level = 1;
        TargetScore = 0;
        Score = 0;
        BestScore = 0;
        Stars = 0;
        Maps = null;
        FruitMap = new List<Fruit>();
        FruitSelect = new List<Fruit>();
        Lines = new List<GameObject>();
        isPause = false;
        isWinUI = false;
        Countdown = 0f;
        cdstart = false;
    }

    private static bool IsLive(Fruit? fruit) => fruit is { IsAlive: true };
}
