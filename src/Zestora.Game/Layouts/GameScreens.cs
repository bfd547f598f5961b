/*
 * Hands the engine one new instance of each screen, all built on the same GameArt object.
 */
namespace Zestora.Game;

/// <summary>The game's three screens.</summary>
public static class GameScreens
{
    public static void Register(Zestora.Engine.Engine engine, GameArt art)
    {
        engine.RegisterScreen(new WelcomeScreen(art));
        engine.RegisterScreen(new SelectMapScreen(art));
        engine.RegisterScreen(new PlayScreen(art));
    }
}
