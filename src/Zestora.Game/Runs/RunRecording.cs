using System.Numerics;
using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// The frame tap of a live run: each frame's length and input go into the record, rounded to the
/// record's resolution first, and the frame runs with the rounded values, so what the board
/// played is exactly what a replay plays. Focus changes and new display sizes are noted between
/// frames, the connection overlay as each frame begins, and the frames in which the play-time gate
/// held the countdown. Stops when its board says the run has settled.
/// <para>
/// A record holds a bounded number of frames, and a window shows 60 or more a second. Once the pause
/// panel has stood untouched for a while nothing in the run can change until the host reports
/// something, so a window host (<see cref="IFramePacer"/>) then runs a frame of exactly
/// <see cref="RestSeconds"/> only as often as its time covers one: an hour of pause is 14,400 frames
/// of one length, which the record packs to next to nothing and a replay plays as they were played.
/// Any news from the host (input, focus, display size) or from the board (its overlay) runs the
/// next frame at once, with all the time not yet played.
/// </para>
/// </summary>
internal sealed class RunRecording(RunRecorder owner, Zestora.Engine.Engine engine, RunRecord record) : IFrameTap, IFramePacer
{
    /// <summary>A resting frame's length: within the engine's longest frame, so every frame plays as long as it was.</summary>
    public const float RestSeconds = 0.25f;

    // Long enough for whatever the last press set going on the panel (a button's bounce, a fade) to end.
    private const double QuietBeforeRest = 2.0;

    private static readonly int RestTicks = RunRecord.ToTicks(RestSeconds);

    private bool stopped;
    private bool covered;

    // Host time not yet played; whether the host asked for this frame's pace, and what it was told.
    private double unplayed;
    private bool paced;
    private bool resting;

    // Real time the pause panel has stood with nothing reported.
    private double quiet;

    public RunRecord Record => record;

    /// <summary>Whether the next frame would rest: paused a while, and nothing new since the last frame.</summary>
    public bool AtRest =>
        !stopped && quiet >= QuietBeforeRest && GlobalValues.isPause && Time.timeScale == 0f
        && !engine.Input.HasNews && owner.CoverShown == covered;

    public int FramesFor(float hostDeltaSeconds)
    {
        if (stopped)
        {
            return 1;
        }

        unplayed += Math.Max(0f, hostDeltaSeconds);
        paced = true;
        resting = AtRest;
        return !resting || unplayed >= RunRecord.FrameSeconds(RestTicks) ? 1 : 0;
    }

    public float OnFrame(float realDeltaSeconds, InputState input)
    {
        if (stopped)
        {
            return realDeltaSeconds;
        }

        // A host that paces its frames has counted this one's time already; one that does not runs every frame it has.
        if (!paced)
        {
            unplayed += Math.Max(0f, realDeltaSeconds);
        }

        var rest = paced && resting;
        (paced, resting) = (false, false);

        if (record.Frames.Count == 0)
        {
            owner.FirstFrame();
        }
        else if (owner.SettledNow())
        {
            Stop();
            owner.Finish(record);
            return realDeltaSeconds;
        }

        if (record.Frames.Count == RunRecord.MaxFrames)
        {
            Stop();
            owner.Overflowed();
            return realDeltaSeconds;
        }

        // The overlay comes and goes in the routines of a frame, after every update: as a frame
        // begins it stands as that frame's updates will see it.
        var covered = owner.CoverShown;
        if (covered != this.covered)
        {
            record.Events.Add(new RunEvent(record.Frames.Count, covered ? RunEventKind.CoverShown : RunEventKind.CoverHidden));
            this.covered = covered;
        }

        var seen = input.ReadFrame();
        var x = RunRecord.ToPointerSteps(seen.Pointer.X);
        var y = RunRecord.ToPointerSteps(seen.Pointer.Y);
        var ticks = rest ? RestTicks : RunRecord.ToTicks((float)unplayed);
        unplayed = rest ? Math.Max(0, unplayed - RunRecord.FrameSeconds(ticks)) : 0;
        input.WriteFrame(seen with { Pointer = new Vector2(RunRecord.PointerPixels(x), RunRecord.PointerPixels(y)) });
        var frame = new RunFrame(ticks, x, y, Flags(seen));
        var still = record.Frames.Count > 0 && record.Frames[^1] is var last && last.X == x && last.Y == y;
        var eventless = record.Events.Count == 0 || record.Events[^1].Frame < record.Frames.Count;
        quiet = GlobalValues.isPause && Time.timeScale == 0f && frame.Input == RunInput.None && still && eventless
            ? quiet + RunRecord.FrameSeconds(ticks)
            : 0;
        record.Frames.Add(frame);
        return RunRecord.FrameSeconds(ticks);
    }

    /// <summary>The play-time gate held the countdown in the frame now running.</summary>
    public void GateHeld()
    {
        quiet = 0;
        if (!stopped && record.Frames.Count > 0)
        {
            record.Events.Add(new RunEvent(record.Frames.Count - 1, RunEventKind.RewardDue));
        }
    }

    public bool OnFocus(bool hasFocus)
    {
        quiet = 0;
        if (!stopped)
        {
            record.Events.Add(new RunEvent(record.Frames.Count, hasFocus ? RunEventKind.FocusGained : RunEventKind.FocusLost));
        }

        return true;
    }

    public bool OnDisplaySize(int width, int height, float dpi)
    {
        quiet = 0;
        if (!stopped && (width != engine.DisplayWidth || height != engine.DisplayHeight || dpi != engine.DisplayDpi))
        {
            record.Events.Add(new RunEvent(record.Frames.Count, RunEventKind.DisplaySize, Math.Max(1, width), Math.Max(1, height), dpi));
        }

        return true;
    }

    public void Stop()
    {
        stopped = true;

        // A change noted after the last frame belongs to no frame of the run.
        record.Events.RemoveAll(e => e.Frame >= record.Frames.Count);
        if (ReferenceEquals(engine.FrameTap, this))
        {
            engine.FrameTap = null;
        }
    }

    internal static RunInput Flags(in InputFrame frame)
    {
        var flags = RunInput.None;
        flags |= frame.Held ? RunInput.Held : 0;
        flags |= frame.Pressed ? RunInput.Pressed : 0;
        flags |= frame.Released ? RunInput.Released : 0;
        flags |= frame.EscapeHeld ? RunInput.EscapeHeld : 0;
        flags |= frame.EscapeDown ? RunInput.EscapeDown : 0;
        flags |= frame.EscapeUp ? RunInput.EscapeUp : 0;
        return flags;
    }
}
