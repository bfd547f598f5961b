namespace Zestora.Protocol;

/// <summary>The <c>error.type</c> of the refusals the game tells apart from other failures.</summary>
public static class RefusalTypes
{
    /// <summary>A play refused because the energy does not cover the game.</summary>
    public const string NotEnoughEnergy = "not_enough_energy";

    /// <summary>A collect with no open game to close: already collected, or never opened.</summary>
    public const string NoOpenGame = "no_open_game";
}
