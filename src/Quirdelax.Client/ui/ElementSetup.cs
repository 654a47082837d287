using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui;

internal static class ElementSetup
{
    /// <summary>Adjusts an element where it is made, in an expression.</summary>
    public static T With<T>(this T element, Action<T> setup) where T : Element
    {
        setup(element);
        return element;
    }
}
