using System.Collections;
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The world carousel: a sideways swipe of more than 20 pixels sends the strip one world on, the
/// bottom buttons and "WORLD" follow at once, and 0.2 s later the background and "BGList" (which
/// the board screen shows) follow too. The swipe is measured against where the finger was 0.15 s
/// ago, so only a quick enough movement counts. A press that became a swipe never taps.
/// </summary>
public class WorldTouch : Behaviour
{
    public const string WorldKey = "WORLD";
    public const string BackgroundKey = "BGList";
    public const float Spacing = 6f;
    public const float RestY = 2.6f;
    public const int LastWorld = 5;

    private const float SwipePixels = 20f;
    private const float TrailSeconds = 0.15f;
    private const float BackgroundDelay = 0.2f;

    /// <summary>The six backgrounds; the current world's is shown.</summary>
    public GameObject[] BGList = new GameObject[6];

    /// <summary>The strip of worlds, with its <see cref="WorldMove"/>.</summary>
    public GameObject worldparent = null!;

    /// <summary>The bottom buttons, each with a sprite renderer.</summary>
    public GameObject[] botButton = new GameObject[6];

    /// <summary>Entry 0 the normal button, entry 1 the current world's.</summary>
    public Sprite[] botButtonSprite = new Sprite[2];

    /// <summary>The world the strip stands at; it changes when the strip arrives.</summary>
    public static int WorldIndex;

    /// <summary>The background chosen last.</summary>
    public static int BGInt;

    private bool isHold;
    private bool isMove;
    private Vector3 previuosPosition;

    protected override void Start()
    {
        // A stored value outside the six worlds (an edited preference file) would break the screen.
        WorldIndex = Math.Clamp(PlayerPrefs.GetInt(WorldKey, 0), 0, LastWorld);
        worldsetposistion(WorldIndex);
        ButtonBotSetting(WorldIndex);
    }

    protected override void Update() => TouchProcess();

    public void ChaneBG()
    {
        PlayerPrefs.SetInt(BackgroundKey, BGInt);
        foreach (var background in BGList)
        {
            background.SetActive(false);
        }

        BGList[BGInt].SetActive(true);
    }

    internal static void Reset()
    {
        WorldIndex = 0;
        BGInt = 0;
    }

    private void TouchProcess()
    {
        var finger = Input.mousePosition;

        // A press on an open dialog is the dialog's: it neither swipes nor taps the worlds behind.
        if (Input.GetMouseButtonDown(0) && !DialogOpen())
        {
            isHold = true;
            isMove = false;
            previuosPosition = finger;
        }
        else if (Input.GetMouseButtonUp(0) && isHold)
        {
            isHold = false;
            if (!isMove && TouchChecker(finger) is { } touched)
            {
                ClickProcess(touched);
            }
        }

        if (!isHold)
        {
            return;
        }

        StartRoutine(refreshPreMousePosition());

        // Measured after a press has reset the reference, so a new press never swipes on its own.
        var dx = finger.X - previuosPosition.X;
        if (MathF.Abs(dx) <= SwipePixels)
        {
            return;
        }

        isMove = true;
        var strip = worldparent.GetComponent<WorldMove>()!;
        if (dx < 0f && WorldIndex <= LastWorld - 1)
        {
            strip.X = (int)(-Spacing * (WorldIndex + 1));
            ButtonBotSetting(WorldIndex + 1);
            PlayerPrefs.SetInt(WorldKey, WorldIndex + 1);
        }
        else if (dx > 0f && WorldIndex >= 1)
        {
            strip.X = (int)(-Spacing * (WorldIndex - 1));
            ButtonBotSetting(WorldIndex - 1);
            PlayerPrefs.SetInt(WorldKey, WorldIndex - 1);
        }
    }

    private static bool DialogOpen()
    {
        if (PopupOpener.openPopupBoolStatic)
        {
            return true;
        }

        if (GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Modal>() is { } dialogs)
        {
            foreach (var dialog in dialogs.ModalSet)
            {
                if (dialog is { activeSelf: true })
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static GameObject? TouchChecker(Vector3 screen)
    {
        var camera = Camera.main;
        return camera is null ? null : Physics2D.OverlapPoint(camera.ScreenToWorldPoint(screen))?.gameObject;
    }

    private void ClickProcess(GameObject touched)
    {
        if (touched.name == "back")
        {
            StartRoutine(waitback(touched));
        }
    }

    private void ButtonBotSetting(int index)
    {
        BGInt = index;
        foreach (var button in botButton)
        {
            button.GetComponent<SpriteRenderer>()!.sprite = botButtonSprite[0];
        }

        botButton[index].GetComponent<SpriteRenderer>()!.sprite = botButtonSprite[1];
        Invoke(ChaneBG, BackgroundDelay);
    }

    private void worldsetposistion(int index) => worldparent.transform.localPosition = new Vector3(-Spacing * index, RestY, 0f);

    private IEnumerator refreshPreMousePosition()
    {
        yield return Wait.Seconds(TrailSeconds);
        previuosPosition = Input.mousePosition;
    }

    // What the animation does is the layout's business; the tap only starts it.
    private static IEnumerator waitback(GameObject touched)
    {
        if (touched.GetComponent<Animator>() is { } animator)
        {
            animator.enabled = true;
        }

        yield return Wait.Seconds(TrailSeconds);
    }
}
