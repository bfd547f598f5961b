using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The tutorial progress counter, kept in the preference "TutNum". While it is 0 the board opens
/// with the tutorial; every run start raises it. The first instance lives for the whole process,
/// later copies remove themselves.
/// </summary>
public class DataManager : Behaviour
{
    public const string TutNumKey = "TutNum";

    private static readonly Action<int> Nothing = static _ => { };

    public static DataManager? Instance;

    /// <summary>Raised with the new value after every change; never without a handler.</summary>
    public static event Action<int> CheckTutorialUpdated = Nothing;

    /// <summary>The counter's value when "TutNum" has never been written.</summary>
    public int initialCheckTutorial;

    private int _checkTut;

    public int CheckTutorial => _checkTut;

    protected override void OnEnable()
    {
        if (Instance is null)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (!ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
        }

        ResetCheckTut();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void AddCheckTutorial(int amount) => Store(_checkTut + amount);

    public void RemoveCheckTutorial(int amount) => Store(_checkTut - amount);

    public void ResetCheckTut() => _checkTut = PlayerPrefs.GetInt(TutNumKey, initialCheckTutorial);

    /// <summary>A replayed run's counter, held without being stored; <see cref="Restore"/> puts the player's back.</summary>
    internal void Override(int value) => _checkTut = value;

    internal void Restore(int value)
    {
        if (_checkTut != value || PlayerPrefs.GetInt(TutNumKey, initialCheckTutorial) != value)
        {
            Store(value);
        }
    }

    internal static void Reset()
    {
        Instance = null;
        CheckTutorialUpdated = Nothing;
    }

    private void Store(int value)
    {
        _checkTut = value;
        PlayerPrefs.SetInt(TutNumKey, value);
        CheckTutorialUpdated(value);
    }
}
