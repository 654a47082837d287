/*
 * Checks that a frame's draw commands compare equal to the remembered ones only while their
 * content matches, and that picture data is recognised by its leading bytes.
 */
using System.Numerics;
using Quirdelax.Desktop.Window;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Desktop.Tests.Window;

public class DrawnCommandsTests
{
    [Fact]
    public void A_frame_is_the_same_only_when_every_command_is()
    {
        var list = new DrawList();
        // Clears and refills one shared list, so the remembered frame must keep its own record of
        // the commands: with a mere reference to the list, the change of red from 200 to 201 would
        // compare equal.
        void Fill(string text, byte red)
        {
            list.Clear();
            list.Add(new FillRect(new Rect(0, 0, 100, 50), new Color(red, 0, 0), 8));
            list.Add(new TextRun(text, new Vector2(10, 10), 40, Color.Black, false));
        }
        var onScreen = new DrawnCommands();
        Fill("Tap me", 200);
        Assert.False(onScreen.SameAs(list)); // nothing drawn yet
        onScreen.Remember(list);

        Fill("Tap me", 200); // the same list rebuilt next frame
        Assert.True(onScreen.SameAs(list));
        Fill("Tap me", 201);
        Assert.False(onScreen.SameAs(list));
        Fill("Tapped", 200);
        Assert.False(onScreen.SameAs(list));
        list.Add(new PopClip());
        Assert.False(onScreen.SameAs(list));
    }

    /// <summary>
    /// The last row is a PNG signature cut off after two bytes, which must give null and not a
    /// guess or an exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0 }, ".png")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0 }, ".jpg")]
    [InlineData(new byte[] { 0x47, 0x49, 0x46, 0x38 }, null)] // GIF
    [InlineData(new byte[] { 0x89, 0x50 }, null)]
    public void Pictures_are_told_apart_by_their_first_bytes(byte[] bytes, string? format) =>
        Assert.Equal(format, PictureFormat.Detect(bytes));
}
