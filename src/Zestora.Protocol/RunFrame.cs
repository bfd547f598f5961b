namespace Zestora.Protocol;

/// <summary>
/// One frame of a run: its real length in <see cref="RunRecord.TicksPerSecond"/> ticks, the pointer
/// in 1/<see cref="RunRecord.PointerSteps"/> display pixels (origin bottom-left), and its input.
/// </summary>
public record struct RunFrame(int Ticks, int X, int Y, RunInput Input);
