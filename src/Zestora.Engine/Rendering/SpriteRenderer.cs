using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// Draws a sprite at its object's transform in the world. Sprites draw by sorting layer, then
/// <see cref="sortingOrder"/>, then creation order (a copy counts as created when copied).
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    private string layerName = SortingLayers.Default;
    private int layerIndex;
    private int layerVersion = -1;
    internal long serial = RenderSerial.Next();

    // Where the screen's renderer keeps it, while it is enabled.
    internal int listIndex = -1;

    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>Mirrors the sprite about its pivot.</summary>
    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>A name from <see cref="SortingLayers"/>; an unknown name draws as "Default".</summary>
    public string sortingLayerName
    {
        get => layerName;
        set
        {
            layerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
            layerVersion = -1;
        }
    }

    public int sortingOrder { get; set; }

    /// <summary>
    /// Scales the drawn sprite about its pivot without touching the transform, which colliders
    /// follow: a body's look can squash while its shape stays.
    /// </summary>
    public Vector2 drawScale { get; set; } = Vector2.One;

    /// <summary>
    /// When set, only the part of the sprite inside this world rectangle is drawn, cut on texel
    /// lines. Applies while the sprite is upright and unmirrored in the world; a rotated or
    /// mirrored one draws whole.
    /// </summary>
    public Rect? clipRect { get; set; }

    /// <summary>The sprite's size in world units before the transform's scale.</summary>
    public Vector2 size => sprite?.size ?? Vector2.Zero;

    protected override void OnEnable() => SceneRenderer.For(Engine.Current).Add(this);

    protected override void OnDisable() => SceneRenderer.For(Engine.Current).Remove(this);

    protected override void OnCloned(Component original)
    {
        serial = RenderSerial.Next();
        listIndex = -1;
    }

    internal int LayerIndex(SortingLayerTable layers)
    {
        if (layerVersion != layers.Version)
        {
            layerVersion = layers.Version;
            var index = layers.IndexOf(layerName);
            if (index < 0)
            {
                Engine.Current.Warn($"Sorting layer \"{layerName}\" of '{name}' is not registered; drawn in \"{SortingLayers.Default}\"");
                index = 0;
            }

            layerIndex = index;
        }

        return layerIndex;
    }
}
