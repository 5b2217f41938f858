/*
 * Builds random argument lists from known flags, awkward values and arbitrary strings, and passes
 * each to Options.Parse.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Trackvale.Tests.CommandLine;

/// <summary>Whatever is typed after the program's name, parsing gives options or one usage error, never a crash.</summary>
public class CommandLineProperties
{
    private static readonly Gen<string> Flags = Gen.Elements(
        "--scene", "--menus", "--headless", "--frames", "--seconds", "--screenshot", "--autopilot", "--seed", "--data-dir",
        "--size", "--fullscreen", "--report", "--print-car-codes", "--camera-image", "--help", "-h", "--version", "--record", "--replay",
        "--msaa", "--render-scale", "--fps-cap");

    /// <summary>
    /// Includes numbers at the edges: -2147483649 is one below the smallest int, and 1e400 is
    /// beyond the range of a double.
    /// </summary>
    private static readonly Gen<string> Values = Gen.Elements(
        "", " ", "0", "1", "-1", "7.5", "NaN", "Infinity", "1e400", "99999999999999999999", "-2147483649", "+3", " 5", "0x10",
        "1280x720", "160x120", "4", "0.5", "0.49", "1.01", "0x0", "x", "12345678x1", "plain", "toolkit", "Euro City", "showroom", "--", "-", "/", ".", "/dev/null",
        "a\0b", "ö", "\u202e");

    private static readonly Gen<string> Anything = ArbMap.Default.GeneratorFor<string>().Where(s => s != null);

    /// <summary>
    /// The weights add up to 8, so about half the arguments are flags, three in eight are listed
    /// values and one in eight is arbitrary. The array may be empty.
    /// </summary>
    private static readonly Gen<string[]> Arguments = Gen.Frequency((4, Flags), (3, Values), (1, Anything)).ArrayOf();

    [Property(MaxTest = 1000)]
    public Property Parsing_any_arguments_gives_options_or_a_usage_error() =>
        Prop.ForAll(Arb.From(Arguments), args =>
        {
            // Only UsageException is caught, so any other exception fails the property.
            try { Options.Parse(args); }
            catch (UsageException ex) { Assert.False(string.IsNullOrWhiteSpace(ex.Message)); }
        });
}
