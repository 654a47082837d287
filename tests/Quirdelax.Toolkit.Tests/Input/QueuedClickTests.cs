using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Toolkit.Tests.Input;

/// <summary>
/// Presses and releases that reach the router between two frames (a touchpad tap, a quick click) are whole clicks
/// on the element under the pointer, however many of them one frame's queue holds.
/// </summary>
public class QueuedClickTests
{
    private sealed class Watcher : Box, IStrokeWatcher
    {
        public List<string> Seen { get; } = [];
        public void StrokeBegan(Vector2 position, double time) => Seen.Add("began");
        public void StrokeEnded(Vector2 position, double time) => Seen.Add("ended");
    }

    /// <summary>What one frame's queue holds, in order: d (press), u (release), m (a move onto the button), o (a move off everything); the pointer starts on the button.</summary>
    [Theory]
    [InlineData("du", 1)]
    [InlineData("mdu", 1)]       // the pointer came onto the button and clicked it within the frame
    [InlineData("dudu", 2)]      // two quick clicks
    [InlineData("dudud", 2)]     // the third press is still held at the frame's end
    [InlineData("omdu", 1)]
    [InlineData("dou", 0)]       // released off the button
    public void A_press_and_release_queued_in_one_frame_are_a_click(string queue, int clicks)
    {
        var ui = new HeadlessHost();
        var button = ui.Root.Add(new Button { Position = new(300, 300), Size = new(400, 200) });
        var watcher = ui.Root.Add(new Watcher());
        var clicked = 0;
        button.Clicked += () => clicked++;
        ui.Step();

        var on = ui.Root.ToScreen(button.WorldRect.Center);
        var off = ui.Root.ToScreen(new Vector2(1000, 1800));
        var at = on;
        foreach (var step in queue)
        {
            switch (step)
            {
                case 'd': ui.Input.PointerDown(at); break;
                case 'u': ui.Input.PointerUp(at); break;
                case 'm': ui.Input.PointerMove(at = on); break;
                case 'o': ui.Input.PointerMove(at = off); break;
            }
        }
        ui.Step();

        Assert.Equal(clicks, clicked);
        var presses = queue.Count(c => c == 'd');
        var releases = queue.Count(c => c == 'u');
        Assert.Equal(presses, watcher.Seen.Count(s => s == "began"));
        Assert.Equal(releases, watcher.Seen.Count(s => s == "ended"));
        Assert.Equal(presses > releases, ui.Input.IsPressing);
        Assert.Equal(presses > releases, button.IsHeld);
    }
}
