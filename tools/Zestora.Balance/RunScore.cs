namespace Zestora.Balance;

/// <summary>One run's result: which level, which player, which of the runs, the final score and the chains played.</summary>
internal sealed record RunScore(int Level, Player Player, int Run, int Score, int Chains)
{
    public string ToLine() => FormattableString.Invariant($"{Level} {Player} {Run} {Score} {Chains}");

    public static RunScore? Parse(string line)
    {
        var p = line.Split(' ');
        return p.Length == 5 && int.TryParse(p[0], out var level) && Enum.TryParse<Player>(p[1], out var player)
            && int.TryParse(p[2], out var run) && int.TryParse(p[3], out var score) && int.TryParse(p[4], out var chains)
            ? new RunScore(level, player, run, score, chains)
            : null;
    }
}
