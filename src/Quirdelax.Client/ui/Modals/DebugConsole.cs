/*
 * Builds a modal with a title, a scrolling list and a row of command buttons, then fills the list
 * from the shared recent log. Init hands it to BaseModal.Open, and the first Update leads through
 * Start to Show. The list is a snapshot: lines logged later stay out of it until Show runs again,
 * as it does after a clear.
 */
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>
/// The in-game debug console, opened by the hidden press sequence: the last lines of the log, newest at the
/// bottom, and a few commands (copy the log, reload the session's data, clear, close).
/// </summary>
public sealed class DebugConsole : BaseModal
{
    public const int ShownLines = 40;


    private readonly Stack lines;

    private DebugConsole()
    {
        Name = "debug console";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap / 2 });
        content.Add(new LocalizedLabel("debug_console") { RelativeSizeAxes = Axes.X, Size = new(1, 60), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink });
        var view = content.Add(new ScrollView { RelativeSizeAxes = Axes.X, Size = new(1, 900), Clip = true });
        lines = view.Content;
        var commands = content.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 100), Direction = Direction.Horizontal, Spacing = 16 });
        // Four buttons of 190 with three gaps of 16 take 808 across, so a further command needs
        // narrower ones.
        foreach (var (key, action) in new (string, Action)[] { ("debug_copy", Copy), ("debug_reload", () => this.Session().GameManager.ReloadData()), ("debug_clear", Clear), ("close", Close) })
            commands.Add(Widgets.Button(key, action, primary: key == "close").With(b => { b.RelativeSizeAxes = Axes.None; b.Size = new(190, 100);
                // Four in a row: the smaller size keeps the longest translations on their buttons.
                foreach (var label in b.Children.OfType<Toolkit.Controls.Label>()) label.FontSize = Style.SmallSize;
            }));
    }

    public static DebugConsole Init(ClientSession session) => Open(session, new DebugConsole());

    public IEnumerable<string> ShownText => lines.Children.OfType<TextLabel>().Select(l => l.Text);

    protected override void Start()
    {
        // Must come first: it sets backgroundButton, without which EnableClickOutside returns
        // having done nothing.
        base.Start();
        EnableClickOutside();
        Show();
    }

    private void Show()
    {
        // Iterates over a copy, since removing a line changes Children.
        foreach (var line in lines.Children.ToArray()) line.RemoveFromParent();
        var recent = RecentLog.Shared.Lines;
        // Skips all but the newest: 100 lines skip 60, while 25 give a negative count that Max
        // raises to 0.
        foreach (var line in recent.Skip(Math.Max(0, recent.Count - ShownLines)))
            lines.Add(new TextLabel { RelativeSizeAxes = Axes.X, Size = new(1, 0), Text = line, FontSize = 24, TextColour = Style.SoftInk, Wrap = true, AutoHeight = true });
    }

    /// <summary>
    /// Takes every line RecentLog holds, not just the ShownLines on screen.
    /// </summary>
    private void Copy() => this.Session().Platform.Shell.CopyToClipboard(string.Join("\n", RecentLog.Shared.Lines));

    private void Clear()
    {
        RecentLog.Shared.Clear();
        Show();
    }
}
