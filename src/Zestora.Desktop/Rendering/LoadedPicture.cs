using Microsoft.Xna.Framework.Graphics;

namespace Zestora.Desktop;

/// <summary>
/// A picture on the GPU. Its texture may be smaller than the picture's catalog size (the ready sets
/// are made at the size they are shown): <see cref="Density"/> is texture pixels per catalog pixel,
/// so source rectangles in catalog pixels still cut the same part.
/// </summary>
internal sealed record LoadedPicture(Texture2D Texture, float Density, bool Opaque);
