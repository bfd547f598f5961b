namespace Zestora.Balance;

/// <summary>A level as the table has it, with both players' runs and their figures.</summary>
internal sealed record LevelSummary(int Level, int Target, float Seconds, IReadOnlyList<RunScore> Human, IReadOnlyList<RunScore> Bot)
{
    public LevelFigures HumanFigures { get; } = LevelFigures.Of(Human, Target, Seconds);

    public LevelFigures BotFigures { get; } = LevelFigures.Of(Bot, Target, Seconds);
}
