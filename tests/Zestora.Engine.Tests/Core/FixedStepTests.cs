/*
 * Checks how frame time turns into fixed steps and into the values of Time. HeadlessHost supplies
 * frames of a chosen length, and Time.timeScale is set before the frames that are measured.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Core;

public class FixedStepTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;

        protected override void FixedUpdate()
        {
            Steps++;
            SeenDelta = Time.deltaTime;
        }
    }

    /// <summary>
    /// The expected count is frame * scale * frames / 0.02, so 0.05 s over 4 frames gives 10. In
    /// the last case 10 steps are due in each frame, but the limit leaves 5 + 5.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.01f, 1f, 10, 5)]
    [InlineData(0.05f, 1f, 4, 10)]
    [InlineData(0.02f, 0f, 10, 0)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.2f, 1f, 2, 10)] // at most 5 steps a frame
    public void Fixed_steps_of_0_02_s_follow_game_time(float frame, float scale, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost();
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.Frame(0f); // Start
        Time.timeScale = scale;
        host.Frames(frames, frame);
        Assert.Equal(expectedSteps, counter.Steps);
        if (expectedSteps > 0)
        {
            // Inside FixedUpdate deltaTime is the step length, whatever the frame length or scale.
            Assert.Equal(0.02f, counter.SeenDelta);
        }
    }

    [Fact]
    public void Time_reports_scaled_unscaled_and_smoothed_frame_time()
    {
        using var host = new HeadlessHost();
        Time.timeScale = 0.5f;
        host.Frames(30, 0.1f);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(1.5f, Time.time, 4);
        Assert.Equal(3f, Time.realtimeSinceStartup, 4);
        Assert.Equal(0.05f, Time.smoothDeltaTime, 2);
        // Real time can advance without a frame: it goes from 3 to 5 while game time stays at 1.5.
        host.AdvanceRealTime(2);
        Assert.Equal(5f, Time.realtimeSinceStartup, 4);
        Assert.Equal(1.5f, Time.time, 4);
    }
}
