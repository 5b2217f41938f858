using System.Numerics;

namespace Trackvale.Engine.UI;

public enum CanvasScaling
{
    /// <summary>Canvas units are reference pixels, scaled by the smaller of width / reference width and height / reference height.</summary>
    ScaleWithScreen,
    /// <summary>One canvas unit is one screen pixel.</summary>
    ConstantPixels,
}

/// <summary>
/// The root of a tree of widgets, covering the whole screen. With <see cref="CanvasScaling.ScaleWithScreen"/>
/// its units are pixels of a reference resolution (1280 x 720 unless set), scaled by the smaller ratio so
/// that everything fits at any window size and text is rendered at its final pixel size (crisp).
/// Canvases draw in ascending <see cref="SortOrder"/>, then in creation order.
/// </summary>
public class Canvas : Widget
{
    public static readonly Vector2 DefaultReference = new(1280f, 720f);

    /// <summary>The physics and culling layer UI objects are put on.</summary>
    public const int UiLayer = 5;

    private static int _created;

    public Canvas()
    {
        RaycastTarget = false;
        CreationIndex = Interlocked.Increment(ref _created);
    }

    internal int CreationIndex { get; }

    private int _sortOrder;
    private Vector2 _reference = DefaultReference;
    private CanvasScaling _scaling = CanvasScaling.ScaleWithScreen;
    private bool _shown = true;

    public int SortOrder { get => _sortOrder; set { _sortOrder = value; LayoutChanged(); } }
    public Vector2 ReferenceResolution { get => _reference; set { _reference = value; LayoutChanged(); } }
    public CanvasScaling Scaling { get => _scaling; set { _scaling = value; LayoutChanged(); } }

    /// <summary>
    /// A canvas put away neither draws nor is hit, while its objects and their behaviours go on running
    /// (unlike deactivating it, which would stop their routines).
    /// </summary>
    public bool Shown { get => _shown; set { if (_shown == value) return; _shown = value; LayoutChanged(); } }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale => Scaling == CanvasScaling.ConstantPixels ? 1f : ScaleFor(ReferenceResolution);

    public static float ScaleFor(Vector2 reference)
    {
        var s = MathF.Min(Screen.Width / MathF.Max(1f, reference.X), Screen.Height / MathF.Max(1f, reference.Y));
        return s > 1e-4f ? s : 1e-4f;
    }

    /// <summary>Converts a screen point (pixels, y up) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / Scale;

    /// <summary>Creates a root object carrying a canvas, on the UI layer.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name, null, UiLayer);
        var c = o.AddBehaviour<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }
}

/// <summary>
/// The root of the toolkit menus: a canvas whose object has a child "Camera" with an orthographic camera
/// that sees only the UI layer (its size follows the screen, one unit per canvas unit), so menus can be
/// found by path ("UI Root (2D)/Camera/Anchor/MainMenu") and points can be turned into rays like in 3D.
/// </summary>
public sealed class UiRoot : Canvas
{
    public Camera? Camera { get; private set; }

    /// <summary>Builds "name" with its camera child; returns the root. Hang anchors under <see cref="CameraObject"/>.</summary>
    public static new UiRoot Create(string name = "UI Root (2D)", int sortOrder = 0)
    {
        var o = new SceneObject(name, null, UiLayer);
        var root = o.AddBehaviour<UiRoot>();
        root.SortOrder = sortOrder;
        var camObj = new SceneObject("Camera", o.Transform, UiLayer);
        var cam = camObj.AddBehaviour<Camera>();
        cam.Orthographic = true;
        cam.CullingMask = 1 << UiLayer;
        cam.ClearFlags = CameraClear.Depth;
        cam.Depth = 100f;
        cam.NearClip = -10f;
        cam.FarClip = 10f;
        root.Camera = cam;
        root.FitCamera();
        return root;
    }

    public SceneObject CameraObject => Camera?.SceneObject ?? SceneObject;

    /// <summary>Keeps the camera's view the size of the canvas.</summary>
    internal void FitCamera()
    {
        if (Camera == null || Camera.IsDestroyed) return;
        Camera.OrthographicSize = Screen.Height / Scale * 0.5f;
    }
}

/// <summary>Which point of the screen a <see cref="ScreenAnchor"/> pins its children to.</summary>
public enum AnchorSide { Center, Left, Right, Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// Pins its children to a side or corner of its parent (the screen, under a root): a zero-size widget at
/// that point, so children's offsets count from it and follow it when the window is resized.
/// </summary>
public sealed class ScreenAnchor : Widget
{
    private AnchorSide _side;

    public ScreenAnchor() { Size = Vector2.Zero; }

    public AnchorSide Side
    {
        get => _side;
        set
        {
            _side = value;
            SetAnchors(value switch
            {
                AnchorSide.Left => AnchorPreset.Left,
                AnchorSide.Right => AnchorPreset.Right,
                AnchorSide.Top => AnchorPreset.Top,
                AnchorSide.Bottom => AnchorPreset.Bottom,
                AnchorSide.TopLeft => AnchorPreset.TopLeft,
                AnchorSide.TopRight => AnchorPreset.TopRight,
                AnchorSide.BottomLeft => AnchorPreset.BottomLeft,
                AnchorSide.BottomRight => AnchorPreset.BottomRight,
                _ => AnchorPreset.Center,
            });
            Pivot = AnchorMin;
            Size = Vector2.Zero;
        }
    }
}
