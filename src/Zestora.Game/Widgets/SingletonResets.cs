namespace Zestora.Game;

/// <summary>
/// The reset of every <see cref="Singleton{T}"/> in use: each closed type keeps its own static
/// state and signs up here the first time it is touched, so the process-state list needs one line.
/// </summary>
internal static class SingletonResets
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    public static void Reset()
    {
        Action[] all;
        lock (Resets)
        {
            all = Resets.ToArray();
        }

        foreach (var reset in all)
        {
            reset();
        }
    }
}
