using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The badge that marks a fruit's kind by a shape, for players who cannot tell the kinds by
/// colour; shown while the setting is on and the fruit is on the board.
/// </summary>
public class FruitShape : Behaviour
{
    /// <summary>Badge by kind, entry k for kind k (entry 0 for the tutorial row).</summary>
    public Sprite[] shapes = [];

    /// <summary>The fruit's child that shows the badge.</summary>
    public SpriteRenderer badge = null!;

    private Fruit? fruit;

    protected override void Awake() => fruit = GetComponent<Fruit>();

    protected override void Update()
    {
        var kind = fruit?.type ?? -1;
        var show = PlayerSettings.FruitShapes && fruit is { isDestroy: false } && kind >= 0 && kind < shapes.Length;
        badge.enabled = show;
        if (show)
        {
            badge.sprite = shapes[kind];
        }
    }
}
