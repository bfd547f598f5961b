using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The level map's table: loads the level file (writing the default table on a first start),
/// starts the map music and builds one marker per level on the six pages of sixteen.
/// </summary>
public class Data : Behaviour
{
    private const int PerGroup = 16;
    private const int Columns = 4;
    private const int Rows = 4;

    /// <summary>The six group objects: levels 1–16 under entry 0, 17–32 under entry 1, and so on.</summary>
    public GameObject[] parent = new GameObject[6];

    /// <summary>The marker template: a sprite, a <see cref="MapInf"/>, a collider, a name containing "xing";
    /// its first child is the number, whose first child is the tens digit.</summary>
    public GameObject ObjMap = null!;

    /// <summary>Entry 0 locked, entries 1 to 4 for 0 to 3 stars.</summary>
    public Sprite[] MapStar = new Sprite[5];

    /// <summary>Digit images 0 to 9.</summary>
    public Sprite[] Number = new Sprite[10];

    /// <summary>Column x positions inside a group.</summary>
    public float[] pox_x = [-1.36f, -0.48f, 0.4f, 1.28f];

    /// <summary>The top row's y inside a group.</summary>
    public float hight = 1.56f;

    /// <summary>The level table as the last opening of the map loaded it; handed to the run when a level starts.</summary>
    public static List<Map> maps = new();

    private readonly List<Vector3> pos = new();

    protected override void Start()
    {
        MusicController.Music?.BG_Level();

        var path = Application.persistentDataPath + FileUtils.RelativePath;
        if (!File.Exists(path))
        {
            defaultMap(path);
        }

        maps = new FileUtils { path = path }.load();

        // Entry L − 1 is level L's place within its group; every group uses the same sixteen.
        pos.Clear();
        for (var g = 0; g < parent.Length; g++)
        {
            for (var r = 0; r < Rows; r++)
            {
                for (var c = 0; c < Columns; c++)
                {
                    pos.Add(new Vector3(pox_x[c], hight - r, 0f));
                }
            }
        }

        foreach (var map in maps)
        {
            showMap(map);
        }
    }

    internal static void Reset() => maps = new List<Map>();

    private static void defaultMap(string path) => DefaultLevels.Write(path);

    private void showMap(Map map)
    {
        // Levels past the last page (or before the first) have no place on the map.
        if (map.Level < 1 || map.Level > parent.Length * PerGroup)
        {
            return;
        }

        Show(map, parent[(map.Level - 1) / PerGroup]);
    }

    private void Show(Map map, GameObject group)
    {
        var marker = Instantiate(ObjMap, group.transform);
        setStar(map, marker);
        setNumber(map, marker);
        marker.transform.localPosition = pos[map.Level - 1];
        marker.name += map.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var info = marker.GetComponent<MapInf>()!;
        info.Level = map.Level;
        info.Locked = map.Locked;
    }

    private void setStar(Map map, GameObject marker)
    {
        var look = marker.GetComponent<SpriteRenderer>()!;
        if (map.Locked)
        {
            look.sprite = MapStar[0];
        }
        else if (map.Stars is >= 0 and <= 3)
        {
            look.sprite = MapStar[1 + map.Stars];
        }
    }

    private void setNumber(Map map, GameObject marker)
    {
        var units = marker.transform.GetChild(0);
        var tens = units.GetChild(0);
        if (map.Locked)
        {
            units.gameObject.SetActive(false);
        }
        else if (map.Level < 10)
        {
            tens.gameObject.SetActive(false);
            units.GetComponent<SpriteRenderer>()!.sprite = Number[map.Level];
        }
        else if (map.Level < 100)
        {
            var at = units.localPosition;
            units.localPosition = new Vector3(0.08f, at.Y, at.Z);
            tens.GetComponent<SpriteRenderer>()!.sprite = Number[map.Level / 10];
            units.GetComponent<SpriteRenderer>()!.sprite = Number[map.Level % 10];
        }
    }
}
