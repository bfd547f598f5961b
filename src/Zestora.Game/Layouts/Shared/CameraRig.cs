using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The camera object of a screen and its main canvas.</summary>
public static class CameraRig
{
    public const string CameraName = "Main Camera";

    // 100 pixels per unit on the 1920-high reference canvas: the world is 19.2 units high.
    public const float OrthographicSize = 9.6f;

    public static void Build(LayoutContext ctx, Color background)
    {
        var cameraObject = new GameObject(CameraName) { tag = Camera.MainCameraTag };
        cameraObject.transform.localPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = OrthographicSize;
        camera.backgroundColor = background;
        ctx.CameraObject = cameraObject;
        ctx.Camera = camera;

        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        ctx.CanvasObject = canvasObject;
        ctx.CanvasRoot = canvas.rectTransform;
    }
}
