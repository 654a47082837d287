using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Tests.Support;

public static class ElementSearch
{
    /// <summary>The first element named <paramref name="name"/> under <paramref name="root"/>, depth first.</summary>
    public static Element Descendant(this Element root, string name) =>
        Find(root, name) ?? throw new InvalidOperationException($"nothing named '{name}' under {root.Name}");

    private static Element? Find(Element element, string name)
    {
        foreach (var child in element.Children)
        {
            if (child.Name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }
}
