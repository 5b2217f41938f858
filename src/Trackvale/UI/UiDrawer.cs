/*
 * Plays a UI draw list back through raylib in list order, so later commands paint over earlier
 * ones. Textures come from a cache kept between calls, while the clip stack lasts for a single
 * Draw. The stack is needed because raylib holds just one scissor area at a time, so nesting has
 * to be worked out here. Dispose empties the texture cache and leaves the font, which was passed
 * in, to its owner.
 */
using System.Numerics;
using Raylib_cs;
using Trackvale.Engine.UI;
using Trackvale.Rendering;
using EngineTexture = Trackvale.Engine.Texture2D;

namespace Trackvale.UI;

/// <summary>Turns a UI draw list (pixels, top-left origin) into Raylib draw calls on the current frame.</summary>
public sealed class UiDrawer : IDisposable
{
    private readonly UploadCache<EngineTexture, Raylib_cs.Texture2D> _textures = GpuResources.NewTextureCache();
    private readonly Stack<Engine.UI.Rect> _clips = new();

    public UiDrawer(UiFont font) => Font = font;

    public UiFont Font { get; }

    public void Draw(UiDrawList list)
    {
        // Starts with no clips even if an earlier call was cut short by an exception.
        _clips.Clear();
        // by index: a foreach over the read-only list boxes its enumerator, every frame
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Fill:
                    Raylib.DrawRectangleRec(ToRect(c.Pixels), SceneRenderer.ToRl(c.Color));
                    break;
                case UiDrawKind.Frame:
                    Raylib.DrawRectangleLinesEx(ToRect(c.Pixels), c.Thickness, SceneRenderer.ToRl(c.Color));
                    break;
                // A texture command without a texture matches no case and is skipped, as is text
                // without a string.
                case UiDrawKind.Texture when c.Texture != null:
                    var t = _textures.Get(c.Texture);
                    // The negative source height makes raylib flip the picture vertically; the
                    // target rectangle stays as given.
                    Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), ToRect(c.Pixels), Vector2.Zero, 0f, SceneRenderer.ToRl(c.Color));
                    break;
                case UiDrawKind.Text when c.Text != null:
                    Font.Draw(c.Text, c.Pixels.X, c.Pixels.Y, c.FontPixels, SceneRenderer.ToRl(c.Color));
                    break;
                case UiDrawKind.ClipBegin:
                    // A nested clip can only narrow its parent: x from 50 to 150 inside 0 to 100
                    // leaves 50 to 100. The narrowed rectangle is pushed, so deeper levels inherit
                    // every limit above them.
                    var r = _clips.Count > 0 ? _clips.Peek().Intersect(c.Pixels) : c.Pixels;
                    if (_clips.Count > 0) Raylib.EndScissorMode();
                    _clips.Push(r);
                    Scissor(r);
                    break;
                case UiDrawKind.ClipEnd:
                    // An end without a matching begin is ignored, since popping an empty stack
                    // would throw.
                    if (_clips.Count == 0) break;
                    _clips.Pop();
                    Raylib.EndScissorMode();
                    // Ending scissor mode turns clipping off entirely, so the parent's area must
                    // be set again for its remaining commands.
                    if (_clips.Count > 0) Scissor(_clips.Peek());
                    break;
            }
        }
        // A clip left open by the list would otherwise go on cutting whatever is drawn next.
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    private static void Scissor(Engine.UI.Rect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static Rectangle ToRect(Engine.UI.Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        _textures.Clear();
    }
}
