using Quirdelax.Toolkit.Input;

namespace Quirdelax.Toolkit.Screens;

/// <summary>
/// The modal windows over the screens, the latest on top. Routed input goes to the top window first; a window
/// that does not take it lets it through to the screens (a status window that only waits). A window leaves the
/// stack when it leaves the tree, however that happens.
/// </summary>
public sealed class ModalStack : Elements.Element, IInputLayer
{
    public ModalStack()
    {
        Name = "modals";
        RelativeSizeAxes = Layout.Axes.Both;
        Size = System.Numerics.Vector2.One;
    }

    /// <summary>The windows from the bottom up; those on their way out (fading) included.</summary>
    public IReadOnlyList<Elements.Element> Windows => Children;

    /// <summary>The front-most window, or null.</summary>
    public Elements.Element? Top => Children.Count == 0 ? null : Children[^1];

    public bool IsEmpty => Children.Count == 0;

    /// <summary>Puts <paramref name="window"/> on top of every other.</summary>
    public T Open<T>(T window) where T : Elements.Element => Add(window);

    public bool Route(RoutedInput input)
    {
        for (var i = Children.Count - 1; i >= 0; i--)
        {
            var window = Children[i];
            if (window.IsAlive && window.Visible && input.DeliverTo(window)) return true;
        }
        return false;
    }
}
