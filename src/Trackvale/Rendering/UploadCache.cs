using System.Runtime.CompilerServices;

namespace Trackvale.Rendering;

/// <summary>
/// Keeps one GPU copy per source object (a mesh, a texture) and uploads it again only when the source's
/// version changes. <see cref="Prune"/> frees the copies of sources that are no longer in use.
/// </summary>
public sealed class UploadCache<TSource, THandle> where TSource : class
{
    private sealed class Entry
    {
        public THandle Handle = default!;
        public int Version;
    }

    private readonly Dictionary<TSource, Entry> _entries = new(ReferenceEqualityComparer.Instance as IEqualityComparer<TSource>);
    private readonly Func<TSource, int> _version;
    private readonly Func<TSource, THandle> _upload;
    private readonly Func<TSource, THandle, THandle> _update;
    private readonly Action<THandle> _release;

    /// <param name="version">The source's current version.</param>
    /// <param name="upload">Makes a GPU copy of a source.</param>
    /// <param name="update">Brings an existing copy up to date (return a new handle, releasing the old one yourself, or the same one).</param>
    /// <param name="release">Frees a GPU copy.</param>
    public UploadCache(Func<TSource, int> version, Func<TSource, THandle> upload, Func<TSource, THandle, THandle> update, Action<THandle> release)
    {
        _version = version;
        _upload = upload;
        _update = update;
        _release = release;
    }

    public int Count => _entries.Count;
    public long Uploads { get; private set; }

    /// <summary>The GPU copy of <paramref name="source"/>, uploaded on first use and after each change.</summary>
    public THandle Get(TSource source)
    {
        var v = _version(source);
        if (_entries.TryGetValue(source, out var e))
        {
            if (e.Version != v)
            {
                e.Handle = _update(source, e.Handle);
                e.Version = v;
                Uploads++;
            }
            return e.Handle;
        }
        e = new Entry { Handle = _upload(source), Version = v };
        Uploads++;
        _entries[source] = e;
        return e.Handle;
    }

    public bool Contains(TSource source) => _entries.ContainsKey(source);

    /// <summary>Frees every copy whose source is not in <paramref name="inUse"/>; returns how many.</summary>
    public int Prune(IReadOnlySet<TSource> inUse)
    {
        List<TSource>? dead = null;
        foreach (var kv in _entries)
            if (!inUse.Contains(kv.Key)) (dead ??= new()).Add(kv.Key);
        if (dead == null) return 0;
        foreach (var s in dead)
        {
            _release(_entries[s].Handle);
            _entries.Remove(s);
        }
        return dead.Count;
    }

    public void Clear()
    {
        foreach (var e in _entries.Values) _release(e.Handle);
        _entries.Clear();
    }
}
