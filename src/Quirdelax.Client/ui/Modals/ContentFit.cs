using System.Numerics;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>Modal contents are as tall as what they hold, so the window's card can grow around them.</summary>
internal static class ContentFit
{
    public static float Height(Element element, Vector2 innerSize) =>
        element.Children.Where(c => c.Visible).Select(c => c.Position.Y + c.Measure(innerSize).Y * c.Scale.Y).DefaultIfEmpty(0).Max()
        + element.Padding.Vertical;
}
