using Raylib_cs;

namespace Trackvale.Rendering;

/// <summary>Saves what the window shows as PNG.</summary>
public static unsafe class Screenshots
{
    /// <summary>
    /// Writes the picture drawn so far this frame (call before the frame is presented) as a PNG file,
    /// whatever the file's extension. Returns an error message, or null when it was written.
    /// </summary>
    public static string? SaveFrame(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            try
            {
                var size = 0;
                byte* png;
                fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
                if (png == null || size <= 0) return "the picture could not be encoded";
                try { File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size).ToArray()); }
                finally { Raylib.MemFree(png); }
            }
            finally { Raylib.UnloadImage(image); }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    /// <summary>screenshots/trackvale-YYYYMMDD-HHMMSS.png under the data folder (a counter is added when taken twice in a second).</summary>
    public static string NextPath(string dataDir)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var dir = Path.Combine(dataDir, "screenshots");
        var path = Path.Combine(dir, $"trackvale-{stamp}.png");
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"trackvale-{stamp}-{i}.png");
        return path;
    }
}
