using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The level map's touches. A tap acts when the finger is lifted over an object of the same name
/// as the one it first touched, never on the way down: a marker starts its level, the arrows page
/// through the six groups (wrapping round), "back" goes home with the button sound. While the
/// finger is held on "back" its pressed look shows.
/// </summary>
public class selectMapMove : Behaviour
{
    public const string NextName = "ButtonNext";
    public const string ReviewName = "ButtonReview";
    public const string BackName = "back";
    public const string MarkerMark = "xing";

    /// <summary>Entry 1 is the back button's pressed look.</summary>
    public GameObject[] BackButton = new GameObject[2];

    /// <summary>Its first child's first child gets the tap action when the screen starts.</summary>
    public GameObject suo = null!;

    /// <summary>The page indicators, one per group.</summary>
    public SpriteRenderer[] stick = new SpriteRenderer[6];

    /// <summary>Entry 0 the normal indicator, entry 1 the current page's.</summary>
    public Sprite[] stickrsprite = new Sprite[2];

    public GameObject[] Group = new GameObject[6];

    /// <summary>Shown while the board screen loads.</summary>
    public GameObject LoadingText = null!;

    private bool isHold;
    private bool select;
    private string nameobj = "";
    private int group;

    protected override void Start()
    {
        LoadingText.SetActive(false);
        addaction(suo.transform.GetChild(0).GetChild(0).gameObject);
    }

    protected override void Update()
    {
        var under = checkTouch(Input.mousePosition);
        if (Input.GetMouseButtonDown(0))
        {
            isHold = true;
        }

        if (Input.GetMouseButtonUp(0))
        {
            isHold = false;
            select = false;
            if (under is not null && under.name == nameobj)
            {
                addaction(under);
            }
        }

        if (isHold)
        {
            if (!select)
            {
                if (under is not null)
                {
                    nameobj = under.name;
                }

                select = true;
            }

            if (under is not null)
            {
                holdeffect(under.name);
            }
        }
        else
        {
            unSelect();
        }
    }

    public void BackHomeBtn()
    {
        Screens.Load(ScreenNames.Welcome);
        SoundController.Sound?.ButtonSound();
    }

    // More than one branch may run for one object, in this order.
    private void addaction(GameObject target)
    {
        if (target.name.Contains(MarkerMark, StringComparison.Ordinal) && target.GetComponent<MapInf>() is { Locked: false } marker)
        {
            LoadingText.SetActive(true);
            Screens.Load(ScreenNames.Play);
            GlobalValues.level = marker.Level;
            GlobalValues.Maps = Data.maps;
            MusicController.Music?.audiosource.Stop();
        }

        if (target.name == NextName)
        {
            group = group + 1 == Group.Length ? 0 : group + 1;
            setStick(group);
            EnableGroup(group);
        }

        if (target.name == ReviewName)
        {
            group = group == 0 ? Group.Length - 1 : group - 1;
            setStick(group);
            EnableGroup(group);
        }

        if (target.name == BackName)
        {
            BackHomeBtn();
        }
    }

    private static GameObject? checkTouch(System.Numerics.Vector3 screen)
    {
        var camera = Camera.main;
        return camera is null ? null : Physics2D.OverlapPoint(camera.ScreenToWorldPoint(screen))?.gameObject;
    }

    private void holdeffect(string touched)
    {
        if (touched == BackName)
        {
            BackButton[1].SetActive(true);
        }
    }

    private void unSelect() => BackButton[1].SetActive(false);

    private void setStick(int page)
    {
        foreach (var indicator in stick)
        {
            indicator.sprite = stickrsprite[0];
        }

        stick[page].sprite = stickrsprite[1];
    }

    private void EnableGroup(int page)
    {
        foreach (var g in Group)
        {
            g.SetActive(false);
        }

        Group[page].SetActive(true);
    }
}
