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
/// </summary>
internal sealed class RunRecording(RunRecorder owner, Zestora.Engine.Engine engine, RunRecord record) : IFrameTap
{
    private bool stopped;
    private bool covered;

    public RunRecord Record => record;

    public float OnFrame(float realDeltaSeconds, InputState input)
    {
        if (stopped)
        {
            return realDeltaSeconds;
        }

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
        var ticks = RunRecord.ToTicks(realDeltaSeconds);
        input.WriteFrame(seen with { Pointer = new Vector2(RunRecord.PointerPixels(x), RunRecord.PointerPixels(y)) });
        record.Frames.Add(new RunFrame(ticks, x, y, Flags(seen)));
        return RunRecord.FrameSeconds(ticks);
    }

    /// <summary>The play-time gate held the countdown in the frame now running.</summary>
    public void GateHeld()
    {
        if (!stopped && record.Frames.Count > 0)
        {
            record.Events.Add(new RunEvent(record.Frames.Count - 1, RunEventKind.RewardDue));
        }
    }

    public bool OnFocus(bool hasFocus)
    {
        if (!stopped)
        {
            record.Events.Add(new RunEvent(record.Frames.Count, hasFocus ? RunEventKind.FocusGained : RunEventKind.FocusLost));
        }

        return true;
    }

    public bool OnDisplaySize(int width, int height, float dpi)
    {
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
