namespace Zestora.Engine;

/// <summary>What a clip's curve drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>All three scale axes at once.</summary>
    Scale,

    /// <summary>Local rotation about z, degrees.</summary>
    Rotation,

    /// <summary>The alpha of the object's CanvasGroup, else of its Image or Label colour, else of its SpriteRenderer colour.</summary>
    Opacity,
}
