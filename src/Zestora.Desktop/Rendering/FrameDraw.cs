namespace Zestora.Desktop;

/// <summary>How much of a frame <see cref="DrawListRenderer"/> drew.</summary>
internal enum FrameDraw
{
    Nothing,
    Changes,
    Whole,
}
