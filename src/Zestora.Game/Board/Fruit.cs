using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// One piece of the board: its grid place, kind and power, the flags the chain release sets, and
/// its own destruction once it is marked.
/// </summary>
public class Fruit : Behaviour
{
    private const float RemoveDelay = 0.5f;

    /// <summary>Column and row, whole numbers; row 0 is the bottom of the board.</summary>
    public Vector2 positionMap;

    /// <summary>The kind, from the level's fruit kinds; 0 on the tutorial row.</summary>
    public int type;

    /// <summary>0 plain, −1 frozen, 1 to 3 a power.</summary>
    public int FruitPower;

    public bool isSelected;
    public bool isDestroy;
    public bool UnFreeze;

    /// <summary>What the fruit adds to the run score when it goes; a chain release sets it by chain length.</summary>
    public int Score = 10;

    /// <summary>The destruction step has run.</summary>
    public bool des;

    protected internal override void Update()
    {
        if (isDestroy && !des)
        {
            DestroiFruit();
            des = true;
        }
    }

    /// <summary>Adds the fruit's value to the run, which never drops below 0, and removes the fruit shortly after.</summary>
    public void DestroiFruit()
    {
        Destroy(gameObject, RemoveDelay);
        GlobalValues.Score += Score;
        if (GlobalValues.Score < 0)
        {
            GlobalValues.Score = 0;
        }
    }
}
