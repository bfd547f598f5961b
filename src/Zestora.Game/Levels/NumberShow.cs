using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The play screen's header drawn in digit images: the level and the target once, at the first
/// frame, and the live score every frame. Each row is its sprite renderers from the units digit
/// up; the other digits ride on the units digit, which is moved to centre the number for its length.
/// </summary>
public class NumberShow : Behaviour
{
    // What the rows can hold; a larger value shows the row's largest number.
    private const int MaxLevel = 99;
    private const int MaxFiveDigits = 99999;

    /// <summary>The digit images 0 to 9.</summary>
    public List<Sprite> levelrender = new();

    /// <summary>Units, tens.</summary>
    public List<SpriteRenderer> level = new();

    /// <summary>Units to ten-thousands.</summary>
    public List<SpriteRenderer> targerScore = new();

    /// <summary>Units to ten-thousands.</summary>
    public List<SpriteRenderer> scoreobj = new();

    protected override void Start()
    {
        lvshow();
        targetscorehow();
    }

    protected override void Update() => ScoreShow(GlobalValues.Score);

    public void lvshow()
    {
        var l = Math.Clamp(GlobalValues.level, 0, MaxLevel);
        float x;
        if (l > 9)
        {
            level[0].sprite = levelrender[l % 10];
            level[1].sprite = levelrender[l / 10];
            x = -2.347083f;
        }
        else
        {
            level[0].sprite = levelrender[l];
            x = -2.45f;
        }

        PlaceWorldX(level[0].transform, x);
    }

    public void targetscorehow()
    {
        var t = Math.Clamp(GlobalValues.TargetScore, 0, MaxFiveDigits);
        targerScore[4].gameObject.SetActive(t >= 10000);
        ShowDigits(targerScore, t);
        PlaceWorldX(targerScore[0].transform, t >= 10000 ? 0.256f : 0.15f);
    }

    public void ScoreShow(int score)
    {
        var s = Math.Clamp(score, 0, MaxFiveDigits);
        ShowDigits(scoreobj, s);
        scoreobj[4].enabled = s >= 10000;
        scoreobj[3].enabled = s >= 1000;
        scoreobj[2].enabled = s >= 100;
        scoreobj[1].enabled = s >= 10;
        scoreobj[0].enabled = true;

        var x = s switch
        {
            < 10 => 1.345f,
            < 100 => 1.5f,
            < 1000 => 1.512f,
            < 10000 => 1.564f,
            _ => 1.628f,
        };
        var units = scoreobj[0].transform;
        units.localPosition = units.localPosition with { X = x };
    }

    private void ShowDigits(List<SpriteRenderer> row, int v)
    {
        row[4].sprite = levelrender[v / 10000];
        row[3].sprite = levelrender[v % 10000 / 1000];
        row[2].sprite = levelrender[v % 1000 / 100];
        row[1].sprite = levelrender[v % 100 / 10];
        row[0].sprite = levelrender[v % 10];
    }

    private static void PlaceWorldX(Transform t, float x)
    {
        var p = t.position;
        t.position = p with { X = x };
    }
}
