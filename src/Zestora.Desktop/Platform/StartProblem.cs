namespace Zestora.Desktop;

/// <summary>Why the game cannot start, as the player reads it in the window: what failed, where, and what to do.</summary>
internal sealed record StartProblem(string Heading, string Where, string What, string ToDo)
{
    /// <summary>The whole text, for the terminal.</summary>
    public override string ToString() => $"{Heading} ({Where}): {What} {ToDo}";
}
