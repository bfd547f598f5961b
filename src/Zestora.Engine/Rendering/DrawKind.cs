namespace Zestora.Engine;

public enum DrawKind
{
    /// <summary>A textured quad: <see cref="DrawCommand.Texture"/> with its source rectangle.</summary>
    Sprite,

    /// <summary>A solid quad of <see cref="DrawCommand.Color"/> (no texture).</summary>
    Rectangle,

    /// <summary>Text laid out inside the destination rectangle.</summary>
    Text,
}
