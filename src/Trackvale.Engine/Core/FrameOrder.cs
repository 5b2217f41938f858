namespace Trackvale.Engine;

/// <summary>
/// Where every engine system and every window pass takes its place in the frame, so the pipeline reads in one
/// file. Systems step in ascending order within each phase of the frame (frame start, each physics step, frame
/// step); systems of equal order step in the order they were first used. Passes are drawn in ascending order
/// once the late steps are done.
/// </summary>
public static class FrameOrder
{
    /// <summary>The <see cref="EngineSystem.Order"/> of each engine system.</summary>
    public static class Systems
    {
        /// <summary>Before everything else, so behaviours see this frame's input.</summary>
        public const int Input = -1000;
        /// <summary>Camera pictures get their newest frame before any behaviour reads them.</summary>
        public const int LiveCamera = -50;
        /// <summary>Contact detection inside each physics step, after the behaviours' physics steps.</summary>
        public const int Physics = 0;
        /// <summary>Clip players and animators, after the frame steps.</summary>
        public const int Animation = 100;
        /// <summary>Pointer and keyboard work on the widgets; beside animation, whichever was used first stepping first.</summary>
        public const int UI = 100;
        /// <summary>The immediate-mode GUI's layout, event and repaint passes, after the widgets.</summary>
        public const int ImmediateGui = 110;
        /// <summary>Playheads and voices, after animation.</summary>
        public const int Audio = 200;
        /// <summary>Particles and lines, after animation and audio.</summary>
        public const int Effects = 300;
        /// <summary>Systems that only keep a runtime's state (what is drawn, how a run went) and step nothing; last.</summary>
        public const int Records = 1000;
    }

    /// <summary>The order of each pass drawn into the window.</summary>
    public static class Passes
    {
        /// <summary>The 3D scene, with particles and lines drawn inside it.</summary>
        public const int Scene = 0;
        /// <summary>Widgets of every canvas.</summary>
        public const int UI = 1000;
        /// <summary>What the immediate-mode GUI's last repaint drew.</summary>
        public const int ImmediateGui = 2000;
        /// <summary>The frame-time overlay and notices, on top of everything.</summary>
        public const int Overlays = 3000;
    }
}
