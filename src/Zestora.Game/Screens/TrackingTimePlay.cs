using System.Globalization;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The play-time gate: the wall-clock moment at which the next advertisement is due, kept in the
/// preferences as the 64-bit packed local date-time (<see cref="DateTime.ToBinary"/>) in decimal.
/// Armed when the play screen is created; with <see cref="disable"/> off it re-arms itself as soon
/// as it opens, so a countdown that waits on a closed gate misses one frame per interval at most.
/// </summary>
public class TrackingTimePlay : Behaviour
{
    public const string NextShowTimePPK = "TimePlayToShowAds";

    // ---- settings ----
    public bool disable = true;
    public int timeIntervalHours;
    public int timeIntervalMinutes;
    public int timeIntervalSeconds = 15;

    /// <summary>Switches of the two advertising networks; the facade has none, so nothing reads them.</summary>
    public bool ActivePrimaryAds;
    public bool ActiveSecondaryAds;

    /// <summary>The stored next-show moment in local time; now, when nothing readable is stored.</summary>
    public DateTime NextShowTime
    {
        get
        {
            var now = Clock.Now;
            var text = PlayerPrefs.GetString(NextShowTimePPK, "");
            if (text.Length == 0 || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed))
            {
                return now;
            }

            try
            {
                return DateTime.FromBinary(packed);
            }
            catch (ArgumentException)
            {
                return now;
            }
        }
    }

    public TimeSpan TimeUntilShowAds => NextShowTime - Clock.Now;

    /// <summary>How long after it is armed the gate opens.</summary>
    public TimeSpan Interval => new(timeIntervalHours, timeIntervalMinutes, timeIntervalSeconds);

    protected override void Awake() => ResetNextShowTime();

    protected override void Update()
    {
        if (!disable && CanRewardNow())
        {
            ResetNextShowTime();
        }
    }

    /// <summary>True once the next-show moment has come.</summary>
    public bool CanRewardNow() => TimeUntilShowAds <= TimeSpan.Zero;

    public void ResetNextShowTime()
    {
        var next = Clock.Now + Interval;
        PlayerPrefs.SetString(NextShowTimePPK, next.ToBinary().ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }
}
