using System.Numerics;
using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// The frame tap of a replay: each frame runs with the record's length and input instead of the
/// host's, and the record's focus changes, display sizes and connection overlay come back before
/// the same frames, and the play-time gate holds the countdown in the frames it held it in; the
/// host's own are kept from the board meanwhile. In a window it also paces the replay to the
/// record's own time (<see cref="IFramePacer"/>), and the back key speeds it up; a pause the run
/// rested in is gone through at once, a minute of it a window frame.
/// </summary>
internal sealed class RunPlayback(RunRecorder owner, Zestora.Engine.Engine engine, RunRecord record) : IFrameTap, IFramePacer
{
    private const int FastForward = 8;
    private const int MostFramesPerHostFrame = 64;
    private const int MostRestingFramesPerHostFrame = 240;

    private static readonly int RestTicks = RunRecord.ToTicks(RunRecording.RestSeconds);

    // A frame is played as no longer than this however long the record says it took.
    private static readonly int MostTicksPlayed = RunRecord.ToTicks(Time.maximumDeltaTime);

    private int next;
    private int nextEvent;
    private bool stopped;
    private int speed = 1;
    private double ahead;
    private long playedTicks;
    private bool gateOpen;
    private long gateOpenings;

    public RunRecord Record => record;

    /// <summary>How many of the record's frames have been played.</summary>
    public int Played => next;

    public float OnFrame(float realDeltaSeconds, InputState input)
    {
        if (stopped)
        {
            return realDeltaSeconds;
        }

        if (input.ReadFrame().EscapeDown)
        {
            speed = FastForward;
        }

        if (next == 0)
        {
            owner.FirstFrame();
        }

        if (next == record.Frames.Count)
        {
            Stop();
            owner.Finish(record);
            return realDeltaSeconds;
        }

        // The overlay changed during the frame before (its routines), a focus change came after that frame.
        var end = nextEvent;
        while (end < record.Events.Count && record.Events[end].Frame == next)
        {
            end++;
        }

        for (var i = nextEvent; i < end; i++)
        {
            if (record.Events[i].Kind is RunEventKind.CoverShown or RunEventKind.CoverHidden)
            {
                owner.ShowCover(record.Events[i].Kind == RunEventKind.CoverShown);
            }
        }

        gateOpen = false;
        for (; nextEvent < end; nextEvent++)
        {
            var e = record.Events[nextEvent];
            switch (e.Kind)
            {
                case RunEventKind.RewardDue:
                    gateOpen = true;
                    break;
                case RunEventKind.DisplaySize:
                    engine.ApplyDisplaySize(e.Width, e.Height, e.Dpi);
                    break;
                case RunEventKind.FocusLost or RunEventKind.FocusGained:
                    engine.ApplyFocus(e.Kind == RunEventKind.FocusGained);
                    break;
            }
        }

        var frame = record.Frames[next++];
        playedTicks += Math.Min(frame.Ticks, MostTicksPlayed);
        input.WriteFrame(ToInput(frame));
        return RunRecord.FrameSeconds(frame.Ticks);
    }

    /// <summary>
    /// Whether the play-time gate holds the countdown in the frame now playing: when the record says
    /// it did, but no more often than a gate that re-arms itself as it opens can. Beyond that a record
    /// would only be stopping its own countdown.
    /// </summary>
    public bool GateHolds(TimeSpan interval)
    {
        if (stopped || !gateOpen || gateOpenings >= MostGateOpenings(playedTicks, interval))
        {
            return false;
        }

        gateOpen = false;
        gateOpenings++;
        return true;
    }

    public bool OnFocus(bool hasFocus) => stopped;

    public bool OnDisplaySize(int width, int height, float dpi) => stopped;

    public int FramesFor(float hostDeltaSeconds)
    {
        // The frame that finds the record played out ends the replay: it runs whatever the time.
        if (stopped || next == record.Frames.Count)
        {
            return 1;
        }

        // What the host's time covers of the record's frames; the rest of it waits for the next host frame.
        ahead += hostDeltaSeconds * speed;
        var frames = 0;
        if (GlobalValues.isPause)
        {
            // Nothing changes on a board at rest under the pause panel: its frames take no time to watch.
            var eventAt = nextEvent < record.Events.Count ? record.Events[nextEvent].Frame : record.Frames.Count;
            while (next + frames < eventAt && frames < MostRestingFramesPerHostFrame && Resting(next + frames))
            {
                frames++;
            }

            if (frames > 0)
            {
                return frames;
            }
        }

        for (var at = next; at < record.Frames.Count && frames < MostFramesPerHostFrame; at++)
        {
            var seconds = RunRecord.FrameSeconds(record.Frames[at].Ticks);
            if (ahead < seconds)
            {
                break;
            }

            ahead -= seconds;
            frames++;
        }

        // Beyond the most a host frame plays (a stall of the window), the replay goes on from here, not racing after it.
        if (frames == MostFramesPerHostFrame)
        {
            ahead = 0;
        }

        return frames;
    }

    public void Stop()
    {
        stopped = true;
        if (ReferenceEquals(engine.FrameTap, this))
        {
            engine.FrameTap = null;
        }
    }

    // Once per interval of the run's time so far, and twice more: for a wall clock that jumped ahead
    // (a machine woken from a long sleep, summer time), and for one that drifted from the frames' clock.
    // The time counted is the time played, each frame capped as the engine caps it: a record that
    // claims hour-long frames earns no more holds than one that plays as long.
    internal static long MostGateOpenings(long ticks, TimeSpan interval) =>
        interval <= TimeSpan.Zero ? long.MaxValue : 2 + ticks * (TimeSpan.TicksPerSecond / RunRecord.TicksPerSecond) / interval.Ticks;

    private bool Resting(int at) =>
        at > 0 && record.Frames[at] is { Input: RunInput.None } frame && frame.Ticks == RestTicks
        && record.Frames[at - 1] is var before && before.X == frame.X && before.Y == frame.Y;

    internal static InputFrame ToInput(in RunFrame frame) => new(
        new Vector2(RunRecord.PointerPixels(frame.X), RunRecord.PointerPixels(frame.Y)),
        (frame.Input & RunInput.Held) != 0,
        (frame.Input & RunInput.Pressed) != 0,
        (frame.Input & RunInput.Released) != 0,
        (frame.Input & RunInput.EscapeHeld) != 0,
        (frame.Input & RunInput.EscapeDown) != 0,
        (frame.Input & RunInput.EscapeUp) != 0);
}
