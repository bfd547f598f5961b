namespace Zestora.Protocol;

/// <summary>
/// Something that happened before frame <see cref="Frame"/> (0 is the first): a focus change, a
/// new display size (<see cref="Width"/> × <see cref="Height"/> at <see cref="Dpi"/>), or the
/// connection overlay shown or gone as the frame began; or, during it, the play-time gate holding the countdown.
/// </summary>
public record struct RunEvent(int Frame, RunEventKind Kind, int Width = 0, int Height = 0, float Dpi = 0f);
