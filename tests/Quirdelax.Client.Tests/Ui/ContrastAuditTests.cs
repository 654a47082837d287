/*
 * Feeds small hand-built scenes to ContrastAudit.Check and compares the outcome with the verdict
 * each scene carries. Scenes supplies a label, a factory and that verdict; the factories nest a
 * text inside boxes, under a backdrop or inside a button. The theory puts a full-screen background
 * into a new UiSession, adds the scene over it and looks for the text among the findings. Several
 * scenes come in pairs that differ in one property, so each pair pins one rule of the audit.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>The audit the legibility tests rely on: what it counts as under a text, and what it leaves out.</summary>
public sealed class ContrastAuditTests
{
    private static readonly Color Black = new(0, 0, 0);

    /// <summary>
    /// Each scene is a factory, so its elements are built only when its case runs. The grey works
    /// out so: alpha 128 of 255 over white leaves about 127 per channel, and white on that has a
    /// contrast near 4:1, which fails the 4.5:1 of small text but passes the 3:1 of large text.
    /// </summary>
    public static TheoryData<string, Func<Element>, bool> Scenes => new()
    {
        { "white on the bright cyan", () => Card(GameColors.BRIGHT_CYAN, Text(GameColors.WHITE)), true },
        { "white on the accent", () => Card(Style.Accent, Text(GameColors.WHITE)), false },
        { "ink on white", () => Card(GameColors.WHITE, Text(Style.Ink)), false },
        { "white on half-black over white: grey, too light for small text", () => Layers(GameColors.WHITE, Black with { A = 128 }, Text(GameColors.WHITE)), true },
        { "the same grey is enough for large text", () => Layers(GameColors.WHITE, Black with { A = 128 }, Text(GameColors.WHITE, 60)), false },
        { "translucent text on white", () => Card(GameColors.WHITE, Text(Style.Ink with { A = 60 })), true },
        { "a faint text under a modal's backdrop", () => Covered(Card(GameColors.WHITE, Text(GameColors.GRAY))), false },
        { "a faint caption of a disabled button", () => Disabled(Text(GameColors.GRAY)), false },
        { "the same caption once enabled", () => Enabled(Text(GameColors.GRAY)), true },
    };

    private static Label Text(Color colour, float size = Style.BodySize) =>
        new TextLabel { Text = "Refresh", FontSize = size, TextColour = colour, Size = new(600, 100), Position = new(20, 20) };

    private static Box Card(Color fill, Element content)
    {
        var card = new Box { Fill = fill, Size = new(800, 200), Position = new(100, 300) };
        card.Add(content);
        return card;
    }

    private static Element Layers(Color under, Color over, Element content)
    {
        var bottom = new Box { Fill = under, Size = new(800, 200), Position = new(100, 300) };
        // Card offsets its box by (100, 300), which would put the upper fill below the 200-high
        // lower one; zeroing the position stacks the two exactly.
        bottom.Add(Card(over, content)).Position = new(0, 0);
        return bottom;
    }

    private static Element Covered(Element content)
    {
        var scene = new Element { Size = new(1080, 1920) };
        scene.Add(content);
        // Added after the content, so it is drawn over it; the order is what makes the text
        // covered.
        scene.Add(new Box { Fill = Style.Backdrop, Size = new(1080, 1920) });
        return scene;
    }

    /// <summary>
    /// The button's fill is as white as the card, so Enabled is the one difference from the scene
    /// below and the contrast is the same in both.
    /// </summary>
    private static Element Disabled(Element caption) => Card(GameColors.WHITE, new Button { Enabled = false, Fill = GameColors.WHITE, Size = new(700, 150) }.With(b => b.Add(caption)));

    private static Element Enabled(Element caption) => Card(GameColors.WHITE, new Button { Fill = GameColors.WHITE, Size = new(700, 150) }.With(b => b.Add(caption)));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Faint_text_is_reported_and_only_faint_text(string scene, Func<Element> make, bool faint)
    {
        var ui = new UiSession().Ui;
        ui.Root.Add(new Box { Fill = Style.Background, Size = new(1080, 1920) }); // a screen to draw on
        ui.Root.Add(make());
        var found = ContrastAudit.Check(ui, scene);
        // Comparing for equality fails both on a missed faint text and on a legible one reported.
        // Findings with other texts do not count, but the message lists them.
        Assert.True(faint == found.Any(f => f.Text == "Refresh"), $"{scene}: {string.Join("; ", found)}");
    }
}
