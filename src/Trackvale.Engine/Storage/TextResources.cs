using System.Reflection;

namespace Trackvale.Engine;

/// <summary>Text resources by name, read from assemblies that embed them as "text/NAME".</summary>
public static class TextResources
{
    private static readonly List<Assembly> Sources = new();
    private static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);
    // the embedded texts read so far (null: none of that name): the assemblies do not change, so each is read once
    private static readonly Dictionary<string, string?> Embedded = new(StringComparer.Ordinal);

    public static void AddAssembly(Assembly a)
    {
        lock (Sources)
        {
            if (Sources.Contains(a)) return;
            Sources.Add(a);
            Embedded.Clear(); // a name none of the others had may be in this one
        }
    }

    /// <summary>Puts a text in place of (or beside) the embedded ones; null removes it. For tests and tools.</summary>
    public static void Override(string name, string? text)
    {
        lock (Sources) { if (text == null) Overrides.Remove(name); else Overrides[name] = text; }
    }

    /// <summary>The text of the named resource, or null when there is none.</summary>
    public static string? Load(string name)
    {
        lock (Sources)
        {
            if (Overrides.TryGetValue(name, out var o)) return o;
            if (!Embedded.TryGetValue(name, out var text)) Embedded[name] = text = Read(name);
            return text;
        }
    }

    private static string? Read(string name)
    {
        foreach (var a in Sources)
        {
            using var s = a.GetManifestResourceStream("text/" + name);
            if (s == null) continue;
            using var r = new StreamReader(s);
            return r.ReadToEnd();
        }
        return null;
    }
}
