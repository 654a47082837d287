using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// A small screen to try the window with: boxes, outlines, a picture with round corners, accented text,
/// a button, a text field and a clipped list. It reports what it receives through <see cref="Happened"/>.
/// </summary>
public sealed class DemoHost : IUiHost
{
    public const string PictureKey = "demo:gradient";

    private readonly DrawList list = new();
    private readonly Box spinner;
    private readonly Label status;
    private int clicks;

    public DemoHost(ITextMeasurer measurer, bool animate)
    {
        Animate = animate;
        Root = new UiRoot(new Vector2(1080, 1920), measurer);
        Input = new InputRouter(Root);
        Input.UnhandledBack += () => Report("back");
        Input.UnhandledKey += key => { Report($"key {key}"); return true; };

        Root.Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = new Color(246, 241, 232), Name = "background" });
        var header = Root.Add(new Box { Position = new(40, 40), Size = new(1000, 180), Fill = new Color(38, 70, 83), CornerRadius = 36, Name = "header" });
        header.Add(new Label { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Text = "Quirdelax", FontSize = 96, Bold = true, TextColour = Color.White, HorizontalAlign = TextAlign.Center });

        Root.Add(new Label
        {
            Position = new(60, 260), Size = new(960, 0), AutoHeight = true, Wrap = true, FontSize = 52,
            TextColour = new Color(40, 40, 40), Name = "letters",
            Text = "Año, corazón, ação, garçon, über, ŝ ő ł • ← → ↑ ↓ ✓ ✕",
        });
        Root.Add(new ImageView { Position = new(60, 420), Size = new(300, 300), Picture = PictureKey, CornerRadius = 60, Name = "picture" });
        Root.Add(new Box { Position = new(400, 420), Size = new(620, 300), Fill = new Color(233, 196, 106), Outline = new Color(231, 111, 81), OutlineThickness = 12, CornerRadius = 48 });
        spinner = Root.Add(new Box { Position = new(420, 640), Size = new(60, 60), Fill = new Color(42, 157, 143), CornerRadius = 30, Name = "spinner" });

        Button = Root.Add(new Button { Position = new(60, 780), Size = new(960, 160), Fill = new Color(231, 111, 81), CornerRadius = 80, Name = "button" });
        var caption = Button.Add(new Label { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Text = "Tap me", FontSize = 64, Bold = true, TextColour = Color.White, HorizontalAlign = TextAlign.Center });
        Button.Clicked += () =>
        {
            clicks++;
            caption.Text = $"Tapped {clicks}×";
            Report($"click {clicks}");
        };

        Field = Root.Add(new InputField { Position = new(60, 990), Size = new(960, 130), Fill = Color.White, Outline = new Color(38, 70, 83), OutlineThickness = 4, CornerRadius = 24, Placeholder = "Type here…", Name = "field" });
        Field.Changed += text => Report($"text {text}");
        Field.EndEdit += text => Report($"end {text}");

        var scroll = Root.Add(new ScrollView { Position = new(60, 1170), Size = new(960, 520), Name = "list" });
        for (var i = 1; i <= 12; i++)
        {
            var row = scroll.Content.Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 110), Fill = i % 2 == 0 ? new Color(233, 237, 201) : new Color(204, 213, 174) });
            row.Add(new Label { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Padding = new Thickness(30, 0, 30, 0), Text = $"Row {i}: definición número {i}", FontSize = 48 });
        }
        status = Root.Add(new Label { Position = new(60, 1730), Size = new(960, 120), FontSize = 44, TextColour = new Color(90, 90, 90), Text = "focus: yes" });
    }

    /// <summary>Keeps the spinner moving, so the host never goes idle.</summary>
    public bool Animate { get; set; }

    public UiRoot Root { get; }

    public InputRouter Input { get; }

    public Button Button { get; }

    public InputField Field { get; }

    public bool IsBusy => Animate || Input.IsPressing;

    /// <summary>A moment (seconds of the demo's clock) at which the demo has timed work: it reports when it ran.</summary>
    public double? DueAt { get; set; }

    public double? SecondsUntilDue => DueAt is { } at ? Math.Max(0, at - Root.Now) : null;

    /// <summary>Asks for a frame from another thread, as a reply for the frame thread would: the frame reports how long it took to come.</summary>
    public void Post()
    {
        Interlocked.Exchange(ref postedAt, Stopwatch.GetTimestamp());
        Posted?.Invoke();
    }

    /// <summary>Raised on the posting thread by <see cref="Post"/>: the window is woken for it.</summary>
    public event Action? Posted;

    private long postedAt;

    /// <summary>Clicks, text, keys, back presses and focus changes, as short lines ("click 1", "text ñ").</summary>
    public event Action<string>? Happened;

    public DrawList Frame(double seconds)
    {
        Root.FrameDelta = (float)seconds;
        Root.Now += seconds;
        if (DueAt is { } due && Root.Now >= due)
        {
            DueAt = null;
            Report(string.Create(CultureInfo.InvariantCulture, $"due {due:0.000} ran {Root.Now:0.000}"));
        }
        if (Interlocked.Exchange(ref postedAt, 0) is var posted and not 0)
            Report(string.Create(CultureInfo.InvariantCulture, $"posted ran {Stopwatch.GetElapsedTime(posted).TotalSeconds:0.000} later"));
        Input.Process();
        Root.UpdateTree();
        if (Animate) spinner.Position = new Vector2(420 + 270 + 270 * MathF.Sin((float)Root.Now * 3), 640);
        Root.LayoutTree();
        Root.DrawTree(list);
        return list;
    }

    public void FocusChanged(bool focused)
    {
        status.Text = focused ? "focus: yes" : "focus: no";
        Report($"focus {(focused ? "yes" : "no")}");
    }

    private void Report(string what) => Happened?.Invoke(what);

    /// <summary>A 64 × 64 PNG gradient for the demo's picture.</summary>
    public static byte[] GradientPng()
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                rgba[i] = (byte)(x * 4);
                rgba[i + 1] = (byte)(y * 4);
                rgba[i + 2] = 160;
                rgba[i + 3] = 255;
            }
        return PngWriter.Encode(size, size, rgba);
    }
}
