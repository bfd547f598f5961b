using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// A headless game whose three screens carry only the screen machinery, built by the same builders
/// as the real screens: the audio holder, the loading cover, the dialog set, and on "play" the
/// digit header, the pause panel and the cover's fade; on "welcome" the exit popup with its quit
/// button and the sound switch. Sounds go to a recording device.
/// </summary>
internal sealed class MachineryRig : IDisposable
{
    public MachineryRig(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width: width, height: height);
        Host.Services.Quit = Quit;
        Art = GameTestHost.Art;
        Register(ScreenNames.Welcome, ctx =>
        {
            AudioRig.Build(ctx);
            LoadingOverlay.Build(ctx);
            DialogSet.Build(ctx);
            ExitPopup.Build(ctx);
            HomeSoundSwitch.Build(ctx);
        });
        Register(ScreenNames.SelectMap, ctx =>
        {
            AudioRig.Build(ctx);
            LoadingOverlay.Build(ctx);
            DialogSet.Build(ctx);
        });
        Register(ScreenNames.Play, ctx =>
        {
            AudioRig.Build(ctx);
            LoadingOverlay.Build(ctx);
            DialogSet.Build(ctx);
            DigitHeader.Build(ctx);
            PausePanel.Build(ctx);
            PlayCover.Build(ctx);
        });
    }

    public HeadlessHost Host { get; }

    public GameArt Art { get; }

    public RecordingQuitService Quit { get; } = new();

    public RecordingAudioDevice Audio => Host.Audio!;

    /// <summary>The dialog set of the running screen.</summary>
    public static Modal Dialogs => GameObject.FindWithTag(Camera.MainCameraTag)!.GetComponent<Modal>()!;

    public static MusicController Music => MusicController.Music!;

    /// <summary>Loads the screen and runs its first frame, so its behaviours have started.</summary>
    public void Load(string screen)
    {
        Host.Load(screen);
        Host.Frame();
    }

    public string ClipName(string asset) => Art.Clip(asset).name;

    /// <summary>How often the effect was played so far.</summary>
    public int Played(string effect) => Audio.CountOf(ClipName(effect));

    /// <summary>A tap on the middle of a UI element, then frames until its button's delay has passed.</summary>
    public void Tap(GameObject element, int button = 0)
    {
        Host.Tap(ScreenPoint(element), button);
        Host.RunFor(0.15f);
    }

    /// <summary>The middle of a UI element in window pixels (origin lower-left).</summary>
    public static Vector2 ScreenPoint(GameObject element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)element.transform).GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(middle.X, middle.Y) * (Display.height / Canvas.ReferenceHeight);
    }

    /// <summary>A named object of the running screens, active or not.</summary>
    public static GameObject Named(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var scene = Screens.active;
        for (var i = 0; i < scene.rootCount; i++)
        {
            var root = scene.GetRoot(i);
            if (root.name == rootName)
            {
                return slash < 0 ? root : root.transform.Find(path[(slash + 1)..])?.gameObject
                    ?? throw new InvalidOperationException($"no object at '{path}'");
            }
        }

        throw new InvalidOperationException($"no root object '{rootName}' on the running screen");
    }

    public void Dispose() => Host.Dispose();

    private void Register(string name, Action<LayoutContext> build) =>
        Host.Engine.RegisterScreen(new BuiltScreen(name, scene =>
        {
            var ctx = new LayoutContext(scene, Art);
            CameraRig.Build(ctx, Color.black);
            build(ctx);
        }));

    private sealed class BuiltScreen(string name, Action<Scene> build) : ScreenLayout
    {
        public override string Name => name;

        public override void Build(Scene scene) => build(scene);
    }
}
