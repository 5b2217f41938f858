using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>A piece of the HUD that places itself for the window's shape: at start and whenever the window is resized.</summary>
public abstract class ScreenShapedBehaviour : Behaviour
{
    private int _width, _height;

    protected override void OnStart() => Refresh();

    protected override void OnLateStep()
    {
        if (Screen.Width != _width || Screen.Height != _height) Refresh();
    }

    private void Refresh()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        Place(_width, _height);
    }

    protected abstract void Place(int width, int height);
}
