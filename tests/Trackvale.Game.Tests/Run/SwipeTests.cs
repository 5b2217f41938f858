using System.Numerics;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Run;

public class SwipeTests
{
    [Theory]
    [InlineData(100f, 30f, SwipeDirection.Right)]
    [InlineData(-100f, 30f, SwipeDirection.Left)]
    [InlineData(30f, 100f, SwipeDirection.Jump)]
    [InlineData(-30f, -100f, SwipeDirection.Duck)]
    [InlineData(100f, 100f, SwipeDirection.Null)]
    [InlineData(0f, 100f, SwipeDirection.Jump)]
    [InlineData(-100f, 0f, SwipeDirection.Left)]
    [InlineData(72f, 0f, SwipeDirection.Null)]
    [InlineData(73f, 0f, SwipeDirection.Right)]
    public void Strokes_are_classified_on_a_wide_screen(float dx, float dy, SwipeDirection expected)
    {
        // 1080 pixels wide: a swipe must be longer than 72
        var d = MathF.Sqrt(dx * dx + dy * dy);
        Assert.Equal(expected, SwipeControlsCS.Classify(dx, dy, dy / dx, d, 1080f / 15f));
    }

    [Fact]
    public void One_touch_gives_one_swipe_taken_once()
    {
        // launched, with the car's touch actions off so the detector's swipe stays to be taken here
        using var host = RunFixtures.Race().Launch();
        host.Car().bControlsEnabled = false;
        var swipe = Trackvale.Engine.SceneObject.Find("Player")!.GetRequired<SwipeControlsCS>();
        host.Input.Stroke(new Vector2(300, 300), new Vector2(600, 300), 3);
        host.StepFrames(3);
        Assert.Equal(SwipeDirection.Right, swipe.getSwipeDirection());
        Assert.Equal(SwipeDirection.Null, swipe.getSwipeDirection());
        // still held and moving on: no second swipe from the same touch
        host.StepFrames(3);
        Assert.Equal(SwipeDirection.Null, swipe.getSwipeDirection());
        Assert.Equal(0, swipe.iTouchStateFlag);
    }
}
