using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The fruit every board piece is copied from: its look, a body that falls and rests in its
/// column, and three children — the ice cover, "bingdongselected" (the selected look of a frozen
/// fruit) and "select" (the selected look), in that order, so the child a destroyed fruit loses
/// at once is its selected look (a chain's fruits go selected); the fruit hides its ice itself
/// as it goes. Its power effects, thaw effect, score pop-ups and burst are
/// templates of their own.
/// </summary>
public static class FruitTemplate
{
    public const string Name = "fruit";

    /// <summary>A body's radius in board units; columns are at least 0.65 apart.</summary>
    public const float Radius = 0.32f;

    // A fill starts 6.5 to 12 board units up (12 to 23 world units). At the world's gravity it
    // would take two seconds to come down; twelve times faster with a drag that holds the fall
    // near 29 units/s, it lands soft enough to stop in about a second, hardly pressed together.
    public const float GravityScale = 12f;
    public const float Drag = 4f;

    private const int LookOrder = 0;
    private const int SelectOrder = 1;
    private const int IceOrder = 2;
    private const int ShapeOrder = 4;

    // The shape badge sits on the fruit's lower right, a little over a third of its width.
    private static readonly System.Numerics.Vector3 ShapeOffset = new(0.19f, -0.19f, 0f);
    private const float ShapeWidth = 0.25f;

    // The selected look breathes while the fruit stays in the chain; a loop that ends where it starts.
    private static readonly Lazy<AnimationClip> SelectedPop = new(() => new AnimationClip("selected", loop: true)
        .Add(AnimatedProperty.Scale, new Keyframe(0f, 1.04f), new Keyframe(0.3f, 1.14f, Ease.InOutQuad), new Keyframe(0.6f, 1.04f, Ease.InOutQuad)));

    public static GameObject Build(LayoutContext ctx)
    {
        var art = ctx.Art;
        var ppu = BoardStage.FruitPixelsPerUnit;
        var looks = new Sprite[GameAssets.FruitKinds];
        var outlines = new Sprite[GameAssets.FruitKinds];
        for (var kind = 1; kind <= GameAssets.FruitKinds; kind++)
        {
            looks[kind - 1] = art.Sprite(GameAssets.Fruits[kind], ppu);
            outlines[kind - 1] = art.Sprite(GameAssets.FruitOutlined[kind], ppu);
        }

        var root = new GameObject(Name);
        root.transform.SetParent(ctx.Board.Screenscale.transform, false);
        root.transform.localPosition = new System.Numerics.Vector3(0f, 0f, -1f);
        var look = root.AddComponent<SpriteRenderer>();
        look.sprite = looks[0];
        look.sortingOrder = LookOrder;

        var body = root.AddComponent<Rigidbody2D>();
        body.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        body.gravityScale = GravityScale;
        body.drag = Drag;
        root.AddComponent<CircleCollider2D>().radius = Radius;

        var iceLook = WorldSprite.Create("ice", root.transform, art.Sprite(GameAssets.IceCover, ppu), IceOrder);
        var ice = iceLook.gameObject;
        ice.SetActive(false);

        var frozenSelected = new GameObject("bingdongselected");
        frozenSelected.transform.SetParent(root.transform, false);
        var frozenLook = WorldSprite.Create("look", frozenSelected.transform, outlines[0], SelectOrder);
        WorldSprite.AnimateCalmable(frozenLook.gameObject, SelectedPop.Value);
        var frozenIce = WorldSprite.Create("ice", frozenSelected.transform, art.Sprite(GameAssets.IceCoverSelected, ppu), IceOrder);
        frozenSelected.SetActive(false);

        var select = WorldSprite.Create("select", root.transform, outlines[0], SelectOrder);
        WorldSprite.AnimateCalmable(select.gameObject, SelectedPop.Value);
        select.gameObject.SetActive(false);

        var shapes = new Sprite[GameAssets.FruitShapes.Length];
        for (var kind = 0; kind < shapes.Length; kind++)
        {
            shapes[kind] = art.Sprite(GameAssets.FruitShapes[kind], GameAssets.Picture(GameAssets.Shape1).Width / ShapeWidth);
        }

        var badge = WorldSprite.Create("shape", root.transform, shapes[1], ShapeOrder, position: ShapeOffset);
        badge.enabled = false;

        foreach (var renderer in new[] { look, iceLook, frozenLook, frozenIce, select, badge })
        {
            renderer.clipRect = BoardStage.FruitClip;
        }

        root.AddComponent<FruitSettle>();
        var shape = root.AddComponent<FruitShape>();
        shape.shapes = shapes;
        shape.badge = badge;
        var fruit = root.AddComponent<Fruit>();
        fruit.FruitPowerEffect =
        [
            ice, select.gameObject, frozenSelected,
            .. FruitEffects.BuildPowers(ctx), FruitEffects.BuildThaw(ctx),
        ];
        fruit.ScoreEffects = ScorePopups.Build(ctx);

        ctx.Board.FruitTemplate = root.MakeTemplate();
        ctx.Board.FruitLooks = looks;
        ctx.Board.FruitOutlines = outlines;
        return root;
    }
}
