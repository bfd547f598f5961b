using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>A sprite object in the world, for the board's pieces and effects.</summary>
public static class WorldSprite
{
    public static SpriteRenderer Create(string name, Transform? parent, Sprite sprite, int order = 0,
        string layer = SortingLayers.Default, Vector3 position = default)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }

        go.transform.localPosition = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        renderer.sortingLayerName = layer;
        return renderer;
    }

    /// <summary>A player that starts <paramref name="clip"/> each time its object is shown.</summary>
    public static AnimationPlayer Animate(GameObject go, AnimationClip clip)
    {
        var player = go.AddComponent<AnimationPlayer>();
        player.clip = clip;
        player.playAutomatically = true;
        return player;
    }

    /// <summary>
    /// Like <see cref="Animate"/>, and following "less motion": a loop holds still, a one-off
    /// (<paramref name="quicken"/>) plays quicker.
    /// </summary>
    public static AnimationPlayer AnimateCalmable(GameObject go, AnimationClip clip, bool quicken = false)
    {
        var player = Animate(go, clip);
        var calm = go.AddComponent<ReducedMotionLook>();
        calm.player = player;
        calm.quicken = quicken;
        return player;
    }
}
