using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Tests.Definitions.Results;

/// <summary>Checks on what a modal shows.</summary>
internal static class ResultLayout
{
    /// <summary>Every shown label's lines fit its width, as the headless measurer counts it.</summary>
    public static void AssertNoTextOverflows(Element root)
    {
        var measurer = new FixedWidthMeasurer();
        foreach (var label in root.SelfAndDescendants().OfType<TextLabel>().Where(l => l.IsShown && l.Text.Length > 0))
        {
            var width = label.ResolvedSize.X - label.Padding.Horizontal;
            foreach (var line in label.Lines)
                Assert.True(measurer.Width(line, label.FontSize, label.Bold) <= width + 0.5f, $"\"{line}\" is wider than its {width} units ({label.Name})");
        }
    }
}
