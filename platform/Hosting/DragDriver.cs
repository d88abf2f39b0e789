using System.Numerics;
using Platform.Input;

namespace Platform.Hosting;

/// <summary>
/// Plays one aiming drag through a scripted input once the game is aiming: press at the screen
/// point of the touch-plane origin, move to the target over several frames, hold, release. A
/// release where the press went down is a click, which the game does not launch on, so a drag to
/// a point near the origin presses a little behind its target instead.
/// </summary>
public sealed class DragDriver
{
    private const int MoveFrames = 12;
    private const int HoldFrames = 3;

    /// <summary>A target nearer the origin than this (metres on the touch plane) is dragged to from behind.</summary>
    public const float ShortDragMetres = 1f;

    /// <summary>How far behind a near target such a drag presses: some tens of pixels on screen, far more than a click.</summary>
    public const float PressBehindMetres = 1.5f;

    private readonly ScriptedInput input;
    private readonly IGameSession session;
    private readonly DragRequest request;
    private Vector2 target;
    private bool started;

    public DragDriver(ScriptedInput input, IGameSession session, DragRequest request)
    {
        this.input = input;
        this.session = session;
        this.request = request;
    }

    /// <summary>True once aiming started and the drag's steps were queued.</summary>
    public bool HasStarted => started;

    public bool IsFinished => started && input.PendingSteps == 0;

    /// <summary>True while the drag holds the pointer (the window then ignores the real mouse).</summary>
    public bool IsActive => started && !IsFinished;

    /// <summary>Call once per frame, before the frame runs.</summary>
    public void Tick()
    {
        if (started || !session.IsAiming)
            return;
        // The recorded solution belongs to the level, which is known only once it has loaded.
        target = request.UseSolution ? session.SolutionDrag : new Vector2(request.X, request.Z);
        var start = target.Length() < ShortDragMetres ? target - new Vector2(0, PressBehindMetres) : Vector2.Zero;
        var from = session.ScreenPointOnTouchPlane(start.X, start.Y);
        if (from is null || session.ScreenPointOnTouchPlane(target.X, target.Y) is null)
            return;
        started = true;
        var last = from.Value;
        // Screen points are taken when each step applies, so a camera still moving is followed.
        Vector2 At(float t)
        {
            var world = Vector2.Lerp(start, target, t);
            return last = session.ScreenPointOnTouchPlane(world.X, world.Y) ?? last;
        }
        input.Enqueue(s => s.SetPointer(At(0), true));
        for (var i = 1; i <= MoveFrames; i++)
        {
            var t = i / (float)MoveFrames;
            input.Enqueue(s => s.SetPointer(At(t), true));
        }
        for (var i = 0; i < HoldFrames; i++)
            input.Enqueue(s => s.SetPointer(At(1), true));
        input.Enqueue(s => s.SetPointer(At(1), false));
    }
}
