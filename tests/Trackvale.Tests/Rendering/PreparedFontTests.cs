using Raylib_cs;
using Trackvale.Engine;
using Trackvale.Rendering;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.Rendering;

/// <summary>A font size rasterised on a worker before the window needs it is the font a first use would load.</summary>
public class PreparedFontTests
{
    [DisplayTheory]
    [InlineData(22)]  // no mipmaps
    [InlineData(120)] // a title's size, with its mipmaps made on the worker
    public unsafe void A_size_prepared_in_the_background_draws_like_one_loaded_at_first_use(int size)
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DisplayHold.Keep(); // the X server must not reset between one window and the next
        Raylib.InitWindow(320, 200, "trackvale fonts");
        try
        {
            var loaded = Fonts.Get(FontStyle.Normal, size);
            var glyphs = loaded.GlyphCount;
            var recs = Enumerable.Range(0, glyphs).Select(i => loaded.Recs[i]).ToArray();
            var advances = Enumerable.Range(0, glyphs).Select(i => loaded.Glyphs[i].AdvanceX).ToArray();
            var mipmaps = loaded.Texture.Mipmaps;
            Fonts.UnloadAll();

            Fonts.PrepareInBackground(FontStyle.Normal, [size]);
            var prepared = Fonts.Get(FontStyle.Normal, size);

            Assert.Equal(size, prepared.BaseSize);
            Assert.Equal(glyphs, prepared.GlyphCount);
            Assert.Equal(loaded.GlyphPadding, prepared.GlyphPadding);
            Assert.Equal(recs, Enumerable.Range(0, glyphs).Select(i => prepared.Recs[i]));
            Assert.Equal(advances, Enumerable.Range(0, glyphs).Select(i => prepared.Glyphs[i].AdvanceX));
            Assert.Equal(mipmaps > 1, prepared.Texture.Mipmaps > 1);
            Assert.True(prepared.Texture.Id > 0);
        }
        finally
        {
            Fonts.UnloadAll();
            Raylib.CloseWindow();
        }
    }
}
