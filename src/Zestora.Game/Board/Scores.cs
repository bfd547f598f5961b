using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The score pop-up of a destroyed fruit, and the bonus of a long chain.</summary>
public static class Scores
{
    private const float BonusPopupLife = 0.7f;

    // The fruit's third child is the one its destruction takes away at once.
    private const int RemovedChild = 2;

    /// <summary>The fruit gives way to a pop-up of its value and a burst, both attached to it.</summary>
    public static void ScoreEffectSpawn(int value, Fruit fruit, GameObject?[] popups, GameObject? burst)
    {
        var popup = value switch
        {
            10 => Entry(popups, 1),
            20 => Entry(popups, 2),
            _ => Entry(popups, 0),
        };

        if (fruit.GetComponent<SpriteRenderer>() is { } look)
        {
            look.enabled = false;
        }

        var fruitTransform = fruit.transform;
        if (fruitTransform.childCount > RemovedChild)
        {
            // Hidden now so it is not drawn again this frame; gone at the frame's end.
            var child = fruitTransform.GetChild(RemovedChild).gameObject;
            child.SetActive(false);
            Component.Destroy(child);
        }

        if (popup is not null)
        {
            Component.Instantiate(popup, fruitTransform);
        }

        if (burst is not null)
        {
            Component.Instantiate(burst, fruitTransform.position, fruitTransform.rotation, fruitTransform);
        }
    }

    /// <summary>
    /// For a chain of 5 or more: its pop-up for a moment, 100 or 200 points, and one plain fruit
    /// outside the chain turned into a power fruit, stronger for longer chains.
    /// </summary>
    public static void ScoreBonusSpawn(GameObject?[] popups, int length)
    {
        if (length < 5)
        {
            return;
        }

        var (popup, points, power) = length switch
        {
            < 10 => (Entry(popups, 0), 100, 1),
            < 15 => (Entry(popups, 1), 200, 2),
            _ => (Entry(popups, 1), 200, 3),
        };

        if (popup is not null)
        {
            Component.Destroy(Component.Instantiate(popup), BonusPopupLife);
        }

        GlobalValues.Score += points;

        // The pick repeats until it lands on a fruit that may take the power; with none on the
        // board it would never end, so it isn't tried.
        var board = GlobalValues.FruitMap;
        if (!board.Exists(MayTakePower))
        {
            return;
        }

        Fruit picked;
        do
        {
            picked = board[GameRandom.Range(0, board.Count)];
        }
        while (!MayTakePower(picked));

        picked.FruitPower = power;
    }

    private static bool MayTakePower(Fruit fruit) =>
        fruit.IsAlive && !fruit.isSelected && !fruit.isDestroy && fruit.FruitPower == 0;

    private static GameObject? Entry(GameObject?[] entries, int index) =>
        index < entries.Length ? entries[index] : null;
}
