/*
 * Checks that RegularFile.KindOf names what lies at a path, with and without following links, and
 * that Log.OpenFile refuses what is not a plain file. Make sets up the case named by the test data
 * and returns its path, and both theories work on that path.
 */
using Trackvale.Engine;
using Trackvale.Testing;

namespace Trackvale.Engine.Tests.Storage;

public class RegularFileTests() : FolderTest("kinds")
{
    /// <summary>
    /// Puts the wanted thing at "x" in the test folder, except for "/dev/null", which is returned
    /// as it is. "missing" creates nothing, and the dangling link points at "x.gone", which does
    /// not exist.
    /// </summary>
    private string Make(string what)
    {
        var path = Path.Combine(Folder, "x");
        switch (what)
        {
            case "missing": break;
            case "file": File.WriteAllText(path, "x"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": TestFolder.MakeFifo(path); break;
            case "/dev/null": return "/dev/null";
            case "link to file": File.WriteAllText(path + ".t", "x"); File.CreateSymbolicLink(path, path + ".t"); break;
            case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "dangling link": File.CreateSymbolicLink(path, path + ".gone"); break;
        }
        return path;
    }

    /// <summary>
    /// The two expected kinds differ only for links: the first is the link itself, the second its
    /// target, so a dangling link counts as Missing once followed.
    /// </summary>
    [Theory]
    [InlineData("missing", FileKind.Missing, FileKind.Missing)]
    [InlineData("file", FileKind.Regular, FileKind.Regular)]
    [InlineData("folder", FileKind.Directory, FileKind.Directory)]
    [InlineData("fifo", FileKind.Fifo, FileKind.Fifo)]
    [InlineData("/dev/null", FileKind.CharacterDevice, FileKind.CharacterDevice)]
    [InlineData("link to file", FileKind.SymbolicLink, FileKind.Regular)]
    [InlineData("link to /dev/null", FileKind.SymbolicLink, FileKind.CharacterDevice)]
    [InlineData("dangling link", FileKind.SymbolicLink, FileKind.Missing)]
    public void The_kind_of_a_path_is_told_without_opening_it(string what, FileKind itself, FileKind followed)
    {
        var path = Make(what);
        Assert.Equal(itself, RegularFile.KindOf(path));
        Assert.Equal(followed, RegularFile.KindOf(path, followLinks: true));
    }

    [Theory]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    [InlineData("/dev/null", "is a character device, not a regular file")]
    [InlineData("folder", "is a folder, not a regular file")]
    [InlineData("link to file", "is a symbolic link")]
    public void The_log_is_not_opened_on_anything_but_a_regular_file(string what, string said)
    {
        var path = Make(what);
        // A link is refused even when its target is a regular file, so the check looks at the path
        // itself and not at what it leads to.
        var ex = Assert.Throws<IOException>(() => Log.OpenFile(path));
        Assert.Contains(said, ex.Message);
        // A null path is accepted without an exception, also right after a refused one.
        Log.OpenFile(null);
    }
}
