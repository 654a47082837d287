using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Tests.Support;

public static class ElementSearch
{
    /// <summary>The element and everything below it, depth first.</summary>
    public static IEnumerable<Element> SelfAndDescendants(this Element element) =>
        element.Children.SelectMany(SelfAndDescendants).Prepend(element);

    /// <summary>The one element of type <typeparamref name="T"/> named <paramref name="name"/> below <paramref name="element"/>.</summary>
    public static T Named<T>(this Element element, string name) where T : Element =>
        element.SelfAndDescendants().OfType<T>().Single(e => e.Name == name);

    /// <summary>The first element named <paramref name="name"/> under <paramref name="root"/>, depth first.</summary>
    public static Element Descendant(this Element root, string name) =>
        root.SelfAndDescendants().Skip(1).FirstOrDefault(e => e.Name == name) ?? throw new InvalidOperationException($"nothing named '{name}' under {root.Name}");
}
