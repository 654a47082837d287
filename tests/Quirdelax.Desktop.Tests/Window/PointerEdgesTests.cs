/*
 * Checks how one poll of the mouse button becomes press and release events, and how function names
 * are read from a native library. The pointer cases run a real button in a headless host, so the
 * order of events shows in its clicks and held state. The symbol cases read the Raylib library
 * beside the tests, then files that hold no usable symbols.
 */
using Quirdelax.Desktop.Window;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>One poll's view of the left button, as the window hands it to the router.</summary>
public sealed class PointerEdgesTests
{
    /// <summary>Raylib's press and release edges, the button held after the poll, and GLFW's "went down since asked".</summary>
    [Theory]
    [InlineData(false, false, false, false, "", "nothing happened")]
    [InlineData(true, false, true, true, "d", "a press, still held")]
    [InlineData(false, false, true, true, "", "held from an earlier poll")]
    [InlineData(false, true, false, true, "u", "the release of a press seen before")]
    [InlineData(false, false, false, true, "du", "pressed and released within the poll: Raylib shows neither")]
    [InlineData(true, true, false, true, "du", "both edges at once")]
    [InlineData(false, true, false, false, "u", "no sticky buttons: Raylib's edges alone")]
    [InlineData(true, false, true, false, "d", "no sticky buttons: Raylib's edges alone")]
    public void A_poll_gives_the_router_its_press_then_its_release(bool pressed, bool released, bool held, bool pressedSince, string expected, string what)
    {
        var ui = new HeadlessHost(new(1080, 1920));
        var button = ui.Root.Add(new Button { Size = new(400, 400) });
        var clicks = 0;
        button.Clicked += () => clicks++;
        ui.Step();
        // A lone release clicks only a button that is already held, so these rows first play the
        // press in a frame of its own.
        if (expected.StartsWith('u'))
        {
            ui.Input.PointerDown(new(200, 200)); // the press a release belongs to, in an earlier frame
            ui.Step();
        }

        var edges = new PointerEdges(pressed, released, held, pressedSince);
        // Send returns the number of events it passed on, which is the length of the expected
        // string: 2 for "du", 0 for none.
        Assert.Equal(expected.Length, edges.Send(ui.Input, new(200, 200)));
        ui.Step();

        // A release gives exactly one click, including "du", where the press must arrive first.
        // Only "d" leaves the button held; the row held from an earlier poll sends nothing, so
        // this button never saw a press.
        Assert.True(clicks == (expected.Contains('u') ? 1 : 0), $"{what}: {clicks} clicks");
        Assert.True(button.IsHeld == (expected == "d"), $"{what}: held {button.IsHeld}");
    }

    [Fact]
    public void The_shipped_Raylib_library_names_the_GLFW_functions_it_holds()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Skip.IfNot(File.Exists(library), "no Linux Raylib beside the tests");
        var functions = ElfSymbols.Read(library).Functions;
        Assert.Contains("glfwSetInputMode", functions.Keys);
        Assert.Contains("glfwGetMouseButton", functions.Keys);
        Assert.Contains("InitWindow", functions.Keys);
        // Finding the names is not enough: two different functions must also map to different
        // values.
        Assert.NotEqual(functions["InitWindow"], functions["GetWindowHandle"]);
    }

    [Fact]
    public void A_file_that_is_no_library_has_no_symbols()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The magic bytes, 64-bit class and little-endian mark are valid, so the reader gets
            // as far as the section table. Its offset bytes FF FF mean 65535 in a file of 128
            // bytes, which must give an empty result and not an exception.
            var header = new byte[128];
            header[0] = 0x7F; header[1] = (byte)'E'; header[2] = (byte)'L'; header[3] = (byte)'F'; header[4] = 2; header[5] = 1;
            header[0x28] = 0xFF; header[0x29] = 0xFF; header[0x3A] = 64; header[0x3C] = 1; // one section header, past the end of the file
            File.WriteAllBytes(file, header);
            Assert.Empty(ElfSymbols.Read(file).Functions);
            // Plain text and a path that does not exist must end the same way, with no functions
            // and nothing thrown.
            File.WriteAllText(file, "not a library");
            Assert.Empty(ElfSymbols.Read(file).Functions);
            Assert.Empty(ElfSymbols.Read(file + ".missing").Functions);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
