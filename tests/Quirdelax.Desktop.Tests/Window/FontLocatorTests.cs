/*
 * Checks how a regular and a bold font file are chosen from fontconfig's answers and a list of
 * candidate pairs. Both sources and the file check are passed to the finder as arguments, so the
 * outcome depends on the test's data and not on the fonts installed on the machine.
 */
using Quirdelax.Desktop.Window;

namespace Quirdelax.Desktop.Tests.Window;

public class FontLocatorTests
{
    /// <summary>
    /// Rows without a usable fontconfig answer can find these paths only through
    /// FontLocator.LinuxCandidates, so they must match its entries exactly.
    /// </summary>
    private const string Dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string DejavuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string Liberation = "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";

    [Theory]
    // fontconfig's answers (regular|bold, "" = no fontconfig), files on disk → regular, bold chosen
    [InlineData("/opt/f/Sans.ttf|/opt/f/Sans-Bold.otf", "/opt/f/Sans.ttf /opt/f/Sans-Bold.otf", "/opt/f/Sans.ttf", "/opt/f/Sans-Bold.otf")]
    [InlineData("/usr/share/fonts/X11/misc/6x13.pcf.gz|", Dejavu + " " + DejavuBold, Dejavu, DejavuBold)] // a bitmap font will not do
    [InlineData("", Dejavu, Dejavu, null)]                                                             // no bold file: regular draws bold text
    [InlineData("", Liberation, Liberation, null)]
    [InlineData("", "", null, null)]                                                                   // nothing: Raylib's own font
    public void Takes_fontconfigs_answer_when_usable_then_the_usual_paths(string fc, string files, string? regular, string? bold)
    {
        // Files are separated by spaces and the two fontconfig answers by a bar, so no path in a
        // row may contain either character.
        var onDisk = files.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Func<string, string?>? fcMatch = fc.Length == 0 ? null : pattern => pattern.EndsWith(":bold") ? fc.Split('|')[1] : fc.Split('|')[0];
        var found = FontLocator.Find(FontLocator.LinuxCandidates, fcMatch, onDisk.Contains);
        Assert.Equal(new FontFiles(regular, bold), found);
    }

    [Fact]
    public void Windows_prefers_segoe_ui_then_arial()
    {
        var candidates = FontLocator.WindowsCandidates(@"C:\Windows\Fonts");
        // Only the second pair exists here, so the finder has to pass over the preferred first
        // pair, whose files are missing.
        var onlyArial = new HashSet<string> { candidates[1].Item1, candidates[1].Item2 };
        Assert.Equal(new FontFiles(candidates[1].Item1, candidates[1].Item2), FontLocator.Find(candidates, null, onlyArial.Contains));
        Assert.EndsWith("segoeui.ttf", candidates[0].Item1);
    }
}
