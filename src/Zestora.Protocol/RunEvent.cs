namespace Zestora.Protocol;

/// <summary>
/// Something that happened between frames, just before frame <see cref="Frame"/> (0 is the first):
/// a focus change, or a new display size (<see cref="Width"/> × <see cref="Height"/> at <see cref="Dpi"/>).
/// </summary>
public record struct RunEvent(int Frame, RunEventKind Kind, int Width = 0, int Height = 0, float Dpi = 0f);
