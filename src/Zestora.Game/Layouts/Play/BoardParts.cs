using Zestora.Engine;

namespace Zestora.Game;

/// <summary>What the board's builders hand to each other on the "play" screen, filled in building order.</summary>
public sealed class BoardParts
{
    /// <summary>"screenscale": the board's parent; fruits are placed in its local units.</summary>
    public GameObject Screenscale = null!;

    public GameObject FruitTemplate = null!;

    /// <summary>Normal and outlined looks by kind, entry k − 1 for kind k.</summary>
    public Sprite[] FruitLooks = [];

    public Sprite[] FruitOutlines = [];

    public GameObject LinkLine = null!;

    /// <summary>Chain bonus pop-ups: +100, +200.</summary>
    public GameObject?[] BonusPopups = new GameObject?[2];

    public GameObject GreatEffect = null!;

    public GameObject AwesomeEffect = null!;

    /// <summary>The tutorial's overlay, and its second hint inside it.</summary>
    public GameObject Tutorial = null!;

    public GameObject TutorialHint = null!;

    /// <summary>The glow the idle hint puts behind each fruit of its chain.</summary>
    public GameObject HintHalo = null!;
}
