using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Toolkit.Screens;

/// <summary>
/// The screens of a tree, the top one shown and answering routed input (back, keys, typing). Pushing a screen
/// suspends the one beneath, popping resumes it; replacing leaves the top and enters the new one, the old
/// staying on the tree for a while (its slide out) or until its owner removes it, deaf to the pointer meanwhile.
/// </summary>
public sealed class ScreenStack : Elements.Element, IInputLayer
{
    private readonly List<Elements.Element> stack = [];

    public ScreenStack()
    {
        Name = "screens";
        RelativeSizeAxes = Layout.Axes.Both;
        Size = System.Numerics.Vector2.One;
    }

    /// <summary>The top screen, or null when there is none.</summary>
    public Elements.Element? Current => stack.Count == 0 ? null : stack[^1];

    public IReadOnlyList<Elements.Element> Screens => stack;

    /// <summary>Puts <paramref name="screen"/> on top (above any screen still on its way out); the old top is suspended.</summary>
    public void Push(Elements.Element screen)
    {
        var below = Current;
        Add(screen);
        stack.Add(screen);
        (below as IScreen)?.OnSuspend();
        (screen as IScreen)?.OnEnter();
    }

    /// <summary>Takes the top screen off the stack and the tree; the one beneath resumes.</summary>
    public void Pop()
    {
        if (Current is not { } top) return;
        stack.RemoveAt(stack.Count - 1);
        (top as IScreen)?.OnLeave();
        Remove(top);
        (Current as IScreen)?.OnResume();
    }

    /// <summary>
    /// Puts <paramref name="screen"/> in the top's place. The old top is left at once; it stays on the tree for
    /// <paramref name="removeOldAfter"/> seconds (0: it goes now), or, with <paramref name="keepOld"/>, until
    /// its owner removes it.
    /// </summary>
    public void Replace(Elements.Element screen, double removeOldAfter = 0, bool keepOld = false)
    {
        var old = Current;
        if (old is not null)
        {
            stack.RemoveAt(stack.Count - 1);
            (old as IScreen)?.OnLeave();
        }
        // The new screen goes right above the old one, so anything above the old one stays above it.
        if (old is not null && ReferenceEquals(old.Parent, this)) Insert(IndexOf(old) + 1, screen);
        else Add(screen);
        stack.Add(screen);
        (screen as IScreen)?.OnEnter();
        if (old is null) return;
        // A screen that has been left takes no more presses while it is still drawn (under the new one sliding
        // in): a second click of a double click must not press its button again once the first one's answer came.
        old.IgnoresPointer = true;
        if (keepOld) return;
        // The stack owns the removal: it outlives both screens, even if the new one is left within the delay.
        if (removeOldAfter <= 0) old.RemoveFromParent();
        else this.After(removeOldAfter, old.RemoveFromParent);
    }

    /// <summary>The top screen's own handler of <paramref name="input"/> (<see cref="Elements.Element.OnBackKey"/>, <see cref="Elements.Element.OnKey"/>, <see cref="Elements.Element.OnText"/>).</summary>
    public bool Route(RoutedInput input) => Current is { IsAlive: true } top && input.DeliverTo(top);

    private int IndexOf(Elements.Element child)
    {
        for (var i = 0; i < Children.Count; i++)
            if (ReferenceEquals(Children[i], child)) return i;
        return Children.Count - 1;
    }
}
