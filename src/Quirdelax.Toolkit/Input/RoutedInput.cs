namespace Quirdelax.Toolkit.Input;

/// <summary>Input that no focused control took: the back key, a key, typed text. It travels down the tree's layers.</summary>
public abstract record RoutedInput
{
    public sealed record Back : RoutedInput;

    public sealed record KeyPress(Key Key) : RoutedInput;

    public sealed record Typed(string Text) : RoutedInput;

    /// <summary>Offers the input to <paramref name="element"/>'s own handler of its kind.</summary>
    public bool DeliverTo(Elements.Element element) => this switch
    {
        Back => element.OnBackKey(),
        KeyPress key => element.OnKey(key.Key),
        Typed typed => element.OnText(typed.Text),
        _ => false,
    };
}

/// <summary>
/// A layer directly under the root that takes routed input (the modal stack, the screen stack): the router
/// offers it to the layers from the front-most down until one handles it.
/// </summary>
public interface IInputLayer
{
    bool Route(RoutedInput input);
}
