using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// One piece of the board: its grid place, kind and power, its looks, and its own destruction
/// once it is marked — its power first, then its score, then its place handed to the refill.
/// The physics moves it on the screen; this class only keeps its grid position.
/// </summary>
public class Fruit : Behaviour
{
    private const float RemoveDelay = 0.5f;
    private const float ReportDelay = 0.1f;
    private const float ThawEffectLife = 0.5f;
    private const float EffectZ = 0.003f;

    private const int IceCover = 0;
    private const int SelectLook = 1;
    private const int FrozenSelectLook = 2;
    private const int ThawEffect = 6;

    private static readonly Vector3 EffectScale = new(1.23f, 1.23f, 1f);

    /// <summary>Column and row, whole numbers; row 0 is the bottom of the board.</summary>
    public Vector2 positionMap;

    /// <summary>The kind, from the level's fruit kinds; 0 on the tutorial row.</summary>
    public int type;

    /// <summary>0 plain, −1 frozen, 1 to 3 a power.</summary>
    public int FruitPower;

    /// <summary>Ice cover, "select", "bingdongselected" (children); effects of powers 1 to 3; the thaw effect.</summary>
    public GameObject?[] FruitPowerEffect = new GameObject?[7];

    /// <summary>Score pop-ups for −5, 10 and 20, then the burst.</summary>
    public GameObject?[] ScoreEffects = new GameObject?[4];

    public bool isSelected;
    public bool isDestroy;
    public bool UnFreeze;

    /// <summary>What the fruit adds to the run score when it goes; a chain release sets it by chain length.</summary>
    public int Score = 10;

    private bool spawn;
    private bool des;
    private float cd;
    private bool d;
    private bool InviRenderer;
    private SpriteRenderer? look;

    /// <summary>Marked, and its destruction step (power, score) still to run.</summary>
    public bool IsGoing => isDestroy && !des;

    // A copy comes alive inside Instantiate, before any chain or power can reach it: it starts
    // neither in a chain nor going, whatever the template held.
    protected override void Awake()
    {
        look = GetComponent<SpriteRenderer>();
        isSelected = false;
        isDestroy = false;
    }

    protected override void Start()
    {
        if (FruitPower == -1)
        {
            Show(IceCover, true);
        }
    }

    protected override void Update()
    {
        if (!InviRenderer)
        {
            if (isSelected)
            {
                Selected();
            }
            else
            {
                UnSelected();
            }
        }

        AddEffect(FruitPower);
        if (!isDestroy)
        {
            return;
        }

        if (!des)
        {
            switch (FruitPower)
            {
                case 3:
                    Power3();
                    break;
                case 2:
                    Power2();
                    break;
                case 1:
                    Power1();
                    break;
            }

            DestroiFruit();
            des = true;
        }

        cd += Time.deltaTime;
        rePosmap();
    }

    public void Selected()
    {
        SetLook(false);
        if (FruitPower == -1)
        {
            Show(FrozenSelectLook, true);
            Show(IceCover, false);
        }
        else
        {
            Show(SelectLook, true);
        }
    }

    public void UnSelected()
    {
        if (FruitPower == -1)
        {
            Show(IceCover, true);
        }

        SetLook(true);
        Show(SelectLook, false);
        Show(FrozenSelectLook, false);
    }

    /// <summary>The power effect, once, from the first frame the fruit has a power; the thaw effect after a thaw.</summary>
    public void AddEffect(int power)
    {
        if (power >= 1 && !spawn)
        {
            EffectSpawn(this, FruitPower);
            spawn = true;
        }

        if (UnFreeze)
        {
            EffectSpawn(this, -1);
            UnFreeze = false;
        }
    }

    public void EffectSpawn(Fruit fruit, int power)
    {
        var template = power is >= 1 and <= 3 ? Setting(FruitPowerEffect, power + 2) : Setting(FruitPowerEffect, ThawEffect);
        if (template is null)
        {
            return;
        }

        var at = fruit.transform.position;
        var effect = Instantiate(template, new Vector3(at.X, at.Y, EffectZ), template.transform.localRotation, fruit.transform);
        effect.transform.localScale = EffectScale;
        if (effect.GetComponent<AnimationPlayer>() is { } player)
        {
            player.enabled = true;
        }

        if (power == -1)
        {
            Destroy(effect, ThawEffectLife);
        }
    }

    /// <summary>The 3 × 3 block of plain fruits around this one.</summary>
    public void Power1()
    {
        foreach (var fruit in GlobalValues.FruitMap)
        {
            if (fruit.IsAlive && fruit.FruitPower == 0
                && MathF.Abs(fruit.positionMap.X - positionMap.X) < 2f
                && MathF.Abs(fruit.positionMap.Y - positionMap.Y) < 2f)
            {
                fruit.isDestroy = true;
            }
        }
    }

    /// <summary>The plain fruits of this fruit's column or, as likely, of its row.</summary>
    public void Power2()
    {
        var byColumn = GameRandom.Range(0, 2) == 0;
        foreach (var fruit in GlobalValues.FruitMap)
        {
            if (fruit.IsAlive && fruit.FruitPower == 0
                && (byColumn ? fruit.positionMap.X == positionMap.X : fruit.positionMap.Y == positionMap.Y))
            {
                fruit.isDestroy = true;
            }
        }
    }

    /// <summary>Every fruit of this column, frozen and power fruits too, and the plain fruits of this row.</summary>
    public void Power3()
    {
        foreach (var fruit in GlobalValues.FruitMap)
        {
            if (!fruit.IsAlive)
            {
                continue;
            }

            if (fruit.positionMap.X == positionMap.X
                || (fruit.FruitPower == 0 && fruit.positionMap.Y == positionMap.Y))
            {
                fruit.isDestroy = true;
            }
        }
    }

    /// <summary>The destruction step: pop-up and burst in place of the fruit, its value to the run, removal shortly after.</summary>
    public void DestroiFruit()
    {
        if (des)
        {
            return;
        }

        Destroy(gameObject, RemoveDelay);
        InviRenderer = true;
        // The ice goes with the sprite; the pop-up's step takes only the selected look away.
        Show(IceCover, false);
        Scores.ScoreEffectSpawn(Score, this, ScoreEffects, Setting(ScoreEffects, 3));
        GlobalValues.Score += Score;
        if (GlobalValues.Score < 0)
        {
            GlobalValues.Score = 0;
        }
    }

    /// <summary>
    /// Once the fruit has been going for a moment: its place joins the refill queue, the fruits
    /// above it in its column take the row below, and it leaves the board list.
    /// </summary>
    public void rePosmap()
    {
        if (d || cd < ReportDelay)
        {
            return;
        }

        d = true;
        fruitSpawn.DestroyListPos.Add(positionMap);
        var y = transform.position.Y;
        foreach (var fruit in GlobalValues.FruitMap)
        {
            if (fruit.IsAlive && !fruit.isDestroy && fruit.positionMap.X == positionMap.X && fruit.transform.position.Y >= y)
            {
                fruit.positionMap.Y -= 1f;
            }
        }

        GlobalValues.FruitMap.Remove(this);
    }

    private void SetLook(bool visible)
    {
        if (look is not null)
        {
            look.enabled = visible;
        }
    }

    private void Show(int entry, bool visible) => Setting(FruitPowerEffect, entry)?.SetActive(visible);

    // A bare fruit (built by code, without its template's children and effects) shows nothing.
    private static GameObject? Setting(GameObject?[] entries, int index) =>
        index < entries.Length && entries[index] is { IsAlive: true } entry ? entry : null;
}
