/*
 * Opens the game's assemblies that lie beside the tests and checks their headers for native code,
 * metadata and a link to their symbols. A second test provokes an exception inside the engine and
 * looks for a file and line in its stack trace. Both use attributes that skip them with a reason
 * on platforms where the build leaves plain IL.
 */
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace Trackvale.Tests.Ci;

/// <summary>The build compiles the game's own assemblies ahead of time, and they keep what the tests and logs need.</summary>
public sealed class AheadOfTimeBuildTests
{
    /// <summary>
    /// Null lets the tests run, because xUnit skips a test only when Skip holds a text.
    /// </summary>
    private static readonly string? NotHere = RuntimeInformation.RuntimeIdentifier.StartsWith("linux") && RuntimeInformation.OSArchitecture == Architecture.X64
        ? null
        : $"the build compiles ahead of time on linux-x64 only (this is {RuntimeInformation.RuntimeIdentifier}); elsewhere it stays IL";

    public sealed class OnLinuxX64Fact : FactAttribute
    {
        public OnLinuxX64Fact() => Skip = NotHere;
    }

    public sealed class OnLinuxX64Theory : TheoryAttribute
    {
        public OnLinuxX64Theory() => Skip = NotHere;
    }

    [OnLinuxX64Theory]
    [InlineData("trackvale")]
    [InlineData("Trackvale.Game")]
    [InlineData("Trackvale.Content")]
    [InlineData("Trackvale.Engine")]
    public void A_game_assembly_beside_the_tests_carries_native_code_and_its_symbols(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        using var pe = new PEReader(File.OpenRead(path));
        // An assembly of plain IL has an empty managed native header directory; ahead-of-time
        // compilation fills it.
        Assert.True(pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 }, $"{name}.dll is plain IL: the build did not compile it ahead of time");
        Assert.True(pe.HasMetadata, $"{name}.dll lost its metadata");
        Assert.Contains(pe.ReadDebugDirectory(), d => d.Type == DebugDirectoryEntryType.CodeView); // the .pdb beside it still matches
        Assert.True(File.Exists(Path.ChangeExtension(path, ".pdb")), $"{name}.pdb is missing");
    }

    [OnLinuxX64Fact]
    public void A_failure_in_compiled_code_still_names_its_file_and_line()
    {
        var trace = "";
        // A default curve is refused with an ArgumentException. If nothing were thrown, trace
        // would stay empty and the match below would fail.
        try { new Engine.AnimationClip("empty").AddCurve("child", default); }
        catch (ArgumentException ex) { trace = ex.StackTrace ?? ""; }
        Assert.Matches(@"AnimationClip\.cs:line \d+", trace);
    }
}
