using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The board's behaviours, wired to what the builders before made: the run state, the fill and
/// refill, the chain input, the shuffle of a jammed board, the idle hint, and the tutorial
/// counter they read. Built after the pause panel.
/// </summary>
public static class BoardControl
{
    public static GameObject Build(LayoutContext ctx)
    {
        var parts = ctx.Board;
        new GameObject("DataManager").AddComponent<DataManager>();

        var board = new GameObject("Board");
        board.AddComponent<GlobalValues>();

        var spawn = board.AddComponent<fruitSpawn>();
        spawn.fruits = parts.FruitTemplate;
        spawn.fruitsSpriteShawdow = parts.FruitLooks;
        spawn.fruitsSpriteStrocke = parts.FruitOutlines;
        spawn.screenscale = parts.Screenscale;

        var touch = board.AddComponent<touchSceen>();
        touch.BGTutorial = parts.Tutorial;
        touch.BGTutorial1 = parts.TutorialHint;
        touch.GreatEffect = parts.GreatEffect;
        touch.AwesomeEffect = parts.AwesomeEffect;
        touch.lines = parts.LinkLine;
        touch.bonusScoreEffect = parts.BonusPopups;
        touch.pausedButton = ctx.PauseButton;
        touch.PauseUI = ctx.PausePanel.gameObject;

        board.AddComponent<BoardShuffle>();
        board.AddComponent<BoardHint>().glow = parts.HintHalo;
        return board;
    }
}
