using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>A swipe the detector recognised.</summary>
public enum SwipeDirection
{
    Null = 0,
    Duck = 1,
    Jump = 2,
    Right = 3,
    Left = 4,
}

/// <summary>
/// Recognises one swipe per touch of the primary pointer on "Player": up, down, left or right, as soon
/// as the stroke is longer than the screen width divided by <see cref="fSensitivity"/>.
/// </summary>
public class SwipeControlsCS : Behaviour
{
    public float fSensitivity = 15.0f;
    public SwipeDirection sSwipeDirection = SwipeDirection.Null;
    public float fInitialX, fInitialY;
    public float fFinalX, fFinalY;
    /// <summary>0 no touch tracked, 1 a touch tracked, 2 a swipe recognised (only for an instant).</summary>
    public int iTouchStateFlag;
    public float inputX, inputY;
    public float slope;
    public float fDistance;

    protected override void OnStart()
    {
        sSwipeDirection = SwipeDirection.Null;
        fInitialX = fInitialY = fFinalX = fFinalY = 0f;
        iTouchStateFlag = 0;
        inputX = inputY = 0f;
    }

    protected override void OnFrameStep()
    {
        if (iTouchStateFlag == 0 && Input.GetMouseButtonDown(0))
        {
            sSwipeDirection = SwipeDirection.Null;
            iTouchStateFlag = 1;
            var down = Input.MousePosition;
            fInitialX = down.X;
            fInitialY = down.Y;
        }

        if (iTouchStateFlag == 1)
        {
            var now = Input.MousePosition;
            fFinalX = now.X;
            fFinalY = now.Y;
            sSwipeDirection = swipeDirection();
            if (sSwipeDirection != SwipeDirection.Null)
            {
                iTouchStateFlag = 2;
                iTouchStateFlag = 0;
                return;
            }
        }

        if (iTouchStateFlag != 2 && Input.GetMouseButtonUp(0)) iTouchStateFlag = 0;
    }

    /// <summary>The last recognised swipe, taken once: the next call returns <see cref="SwipeDirection.Null"/>.</summary>
    public SwipeDirection getSwipeDirection()
    {
        var s = sSwipeDirection;
        sSwipeDirection = SwipeDirection.Null;
        return s;
    }

    /// <summary>Classifies the stroke from the touch's first point to its current one.</summary>
    public SwipeDirection swipeDirection()
    {
        var dx = fFinalX - fInitialX;
        var dy = fFinalY - fInitialY;
        inputX = dx;
        inputY = dy;
        slope = dy / dx;
        fDistance = MathF.Sqrt(dx * dx + dy * dy);
        return Classify(dx, dy, slope, fDistance, Screen.Width / fSensitivity);
    }

    /// <summary>The classification table; a stroke at exactly 45° matches no direction.</summary>
    public static SwipeDirection Classify(float dx, float dy, float slope, float distance, float minimum)
    {
        if (!(distance > minimum)) return SwipeDirection.Null;
        if ((dx >= 0 && dy > 0 && slope > 1) || (dx <= 0 && dy > 0 && slope < -1)) return SwipeDirection.Jump;
        if (dx > 0 && ((dy >= 0 && slope >= 0 && slope < 1) || (dy <= 0 && slope > -1 && slope <= 0))) return SwipeDirection.Right;
        if (dx < 0 && ((dy >= 0 && slope > -1 && slope <= 0) || (dy <= 0 && slope >= 0 && slope < 1))) return SwipeDirection.Left;
        if ((dx >= 0 && dy < 0 && slope < -1) || (dx <= 0 && dy < 0 && slope > 1)) return SwipeDirection.Duck;
        return SwipeDirection.Null;
    }
}
