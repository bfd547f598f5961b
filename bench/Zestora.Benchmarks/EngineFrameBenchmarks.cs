/*
 * Measures the cost of a whole engine frame under a steady load. Setup builds the scene once and
 * runs it until it is warm, then each invocation advances that same host by one more frame, so
 * state carries over between invocations. Rendering hangs on the host's draw callback, which puts
 * drawing inside the measured frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Benchmarks;

/// <summary>
/// One steady engine frame (update, the draw list, end of frame) of a scene of 300 objects with
/// behaviours and sprites, and 49 resting physics bodies.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private readonly DrawList drawList = new();
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var renderer = SceneRenderer.For(host.Engine);
        host.OnDraw = () => renderer.Render(drawList);
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().orthographicSize = 9.6f;
        var sprite = Sprite.Create("sprites/fruits/fruit_1.png", 256, 256, 200f);
        for (var i = 0; i < 300; i++)
        {
            // Twenty to a row, fifteen rows: object 45 stands at x 5, y 2.
            var go = new GameObject("spinner " + i);
            go.transform.localPosition = new Vector3(i % 20, i / 20, 0);
            go.AddComponent<Spinner>();
            go.AddComponent<SpriteRenderer>().sprite = sprite;
        }

        BenchScenes.AddRestingBoard(host);
        host.Frames(200, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SteadyFrame() => host.Frame(1f / 60f);

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Turns at 90 a second, so 1.5 in a frame of 1/60 s; every transform changes each frame.
        /// </summary>
        protected override void Update() => transform.localRotation += 90f * Time.deltaTime;
    }
}
