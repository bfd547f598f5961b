using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Fills the board when the play screen starts (on the first game, the tutorial board) and then
/// refills it one fruit per frame: each destroyed fruit's place is queued, and a new fruit drops
/// in on top of its column. Fruits are physics bodies; nothing moves them after they are made.
/// </summary>
public class fruitSpawn : Behaviour
{
    public const int Columns = 7;
    public const int Rows = 7;
    public const string TutorialLayer = "fruittutorial";

    private const float FillBase = 6.5f;
    private const float FillRowStep = 0.9f;
    private const float RefillStep = 1.3f;
    private const float FillZ = -1f;
    private const int TutorialRow = 3;
    private const string SelectChild = "select";
    private const string FrozenSelectChild = "bingdongselected";

    /// <summary>Local x of columns 0 to 6 under the board's parent.</summary>
    public static float[] localposx = NewColumns();

    /// <summary>The refill queue: grid positions of destroyed fruits, oldest first.</summary>
    public static List<Vector2> DestroyListPos = new();

    /// <summary>The fruit template; each new fruit's values are written into it just before it is copied.</summary>
    public GameObject fruits = null!;

    /// <summary>Normal look by kind, entry k − 1 for kind k.</summary>
    public Sprite[] fruitsSpriteShawdow = [];

    /// <summary>Outlined (selected) look by kind, entry k − 1 for kind k.</summary>
    public Sprite[] fruitsSpriteStrocke = [];

    /// <summary>The board's parent: fruits are placed in its local coordinates.</summary>
    public GameObject screenscale = null!;

    private int count;
    private readonly int[] posy = new int[Columns];
    private bool isSpawn = true;
    private int temp;

    private Fruit templateFruit = null!;
    private SpriteRenderer templateLook = null!;
    private SpriteRenderer templateSelect = null!;
    private SpriteRenderer templateFrozenSelect = null!;

    protected override void Awake()
    {
        templateFruit = fruits.GetComponent<Fruit>()!;
        templateLook = fruits.GetComponent<SpriteRenderer>()!;
        templateSelect = fruits.transform.Find(SelectChild)!.GetComponent<SpriteRenderer>()!;
        templateFrozenSelect = fruits.transform.Find(FrozenSelectChild)!.GetChild(0).GetComponent<SpriteRenderer>()!;
    }

    protected override void Start()
    {
        GlobalValues.FruitMap.Clear();

        // Places a board that was left queued belong to that board: refilled here they would stack
        // fruits above full columns of the new one.
        DestroyListPos.Clear();
        if (DataManager.Instance!.CheckTutorial == 0)
        {
            FillTutorial();
        }
        else
        {
            FillNormal();
            addEffect(GlobalValues.FreezeFruit, -1);
        }

        addEffect(GlobalValues.TypePower1, 1);
        addEffect(GlobalValues.TypePower2, 2);
        addEffect(GlobalValues.TypePower3, 3);
    }

    protected override void Update()
    {
        count = DestroyListPos.Count;
        if (count == 0)
        {
            Array.Clear(posy);
            return;
        }

        isSpawn = false;
        checkSpawn();
    }

    /// <summary>Turns <paramref name="count"/> randomly drawn plain fruits into fruits of <paramref name="power"/>.</summary>
    public void addEffect(int count, int power)
    {
        var board = GlobalValues.FruitMap;
        var cells = Math.Min(board.Count, Columns * Rows);
        for (var n = 0; n < count; n++)
        {
            // The draw repeats until it lands on a plain fruit; with none left it would never end.
            if (!AnyPlain(board, cells))
            {
                return;
            }

            Fruit fruit;
            do
            {
                var i = GameRandom.Range(0, Columns * Rows);
                fruit = i < cells ? board[i] : null!;
            }
            while (fruit is null || fruit.FruitPower != 0);

            fruit.FruitPower = power;
        }
    }

    /// <summary>Makes at most one refill fruit, from the head of the queue.</summary>
    public void checkSpawn()
    {
        if (isSpawn)
        {
            return;
        }

        var head = DestroyListPos[0];
        FruitSpawn(fruits, head);
        posy[(int)head.X]++;
        DestroyListPos.RemoveAt(0);
        isSpawn = true;
    }

    /// <summary>One plain fruit of a random kind of the level, on top of the position's column.</summary>
    public void FruitSpawn(GameObject template, Vector2 position)
    {
        var column = (int)position.X;
        var kind = GlobalValues.FruitCollect[GameRandom.Range(0, DefaultLevels.KindsPerLevel)];
        WriteLooks(kind);
        templateFruit.type = kind;
        templateFruit.positionMap = new Vector2(column, FruitsInColumn(column));
        templateFruit.FruitPower = 0;

        var copy = Instantiate(template, screenscale.transform);
        copy.transform.localScale = Vector3.One;
        copy.transform.localPosition = new Vector3(localposx[column], FillBase + RefillStep * posy[column], template.transform.localPosition.Z);
        var fruit = copy.GetComponent<Fruit>()!;
        fruit.FruitPower = 0;
        GlobalValues.FruitMap.Add(fruit);
    }

    internal static void Reset()
    {
        localposx = NewColumns();
        DestroyListPos = new List<Vector2>();
    }

    private void FillNormal()
    {
        for (var column = 0; column < Columns; column++)
        {
            for (var row = 0; row < Rows; row++)
            {
                temp = GameRandom.Range(0, 5);
                var kind = GlobalValues.FruitCollect[temp];
                WriteLooks(kind);
                Place(kind, column, row, FillBase + FillRowStep * row);
            }
        }
    }

    // Row 3 of columns 1 to 5 is the tutorial row: kind 0, drawn above the tutorial's dimming;
    // the other cells use only the level's third to fifth kinds, so the row stands out.
    private void FillTutorial()
    {
        for (var column = 0; column < Columns; column++)
        {
            for (var row = 0; row < Rows; row++)
            {
                if (row == TutorialRow && column is >= 1 and <= 5)
                {
                    WriteLooks(1);
                    WriteLayer(TutorialLayer);
                    Place(0, column, TutorialRow, FillBase + FillRowStep * TutorialRow);
                    continue;
                }

                temp = GameRandom.Range(2, 5);
                var kind = GlobalValues.FruitCollect[temp];
                WriteLooks(kind);
                WriteLayer(SortingLayers.Default);
                Place(kind, column, row, FillBase + FillRowStep * row);
            }
        }
    }

    private void Place(int kind, int column, int row, float height)
    {
        templateFruit.type = kind;
        templateFruit.positionMap = new Vector2(column, row);
        templateFruit.FruitPower = 0;
        var copy = Instantiate(fruits, screenscale.transform);
        copy.transform.localPosition = new Vector3(localposx[column], height, FillZ);
        GlobalValues.FruitMap.Add(copy.GetComponent<Fruit>()!);
    }

    // Kind k is drawn with entry k − 1 of the sprite sets.
    private void WriteLooks(int kind)
    {
        templateLook.sprite = fruitsSpriteShawdow[kind - 1];
        templateSelect.sprite = fruitsSpriteStrocke[kind - 1];
        templateFrozenSelect.sprite = fruitsSpriteStrocke[kind - 1];
    }

    private void WriteLayer(string layer)
    {
        templateLook.sortingLayerName = layer;
        templateSelect.sortingLayerName = layer;
        templateFrozenSelect.sortingLayerName = layer;
    }

    private static int FruitsInColumn(int column)
    {
        var n = 0;
        foreach (var fruit in GlobalValues.FruitMap)
        {
            if (fruit.positionMap.X == column)
            {
                n++;
            }
        }

        return n;
    }

    private static bool AnyPlain(List<Fruit> board, int cells)
    {
        for (var i = 0; i < cells; i++)
        {
            if (board[i].FruitPower == 0)
            {
                return true;
            }
        }

        return false;
    }

    private static float[] NewColumns() => [-2f, -1.33f, -0.68f, 0f, 0.68f, 1.36f, 2.02f];
}
