using System.Diagnostics;

namespace Quirdelax.Client.Core;

/// <summary>Small utilities shared across the client.</summary>
public static class AppExtensions
{
    /// <summary>
    /// Shuffles <paramref name="list"/> in place (Fisher–Yates from the end). A non-zero seed gives the same
    /// order for the same list on every run and device; seed 0 takes its seed from the clock.
    /// </summary>
    public static void Shuffle<T>(IList<T> list, int seed)
    {
        var random = new SeededRandom(seed != 0 ? seed : unchecked((int)Stopwatch.GetTimestamp()));
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>The letters of the cells in order, lower-cased independently of the device's culture.</summary>
    public static string ParseWord(IEnumerable<ILetterCell> word) =>
        string.Concat(word.Select(cell => cell.Letter)).ToLowerInvariant();

    public static string[] ParseWords(IEnumerable<IEnumerable<ILetterCell>> words) =>
        words.Select(ParseWord).ToArray();

    /// <summary>Destroys every child of <paramref name="container"/> and returns it.</summary>
    public static T ClearChildren<T>(T container) where T : Toolkit.Elements.Element
    {
        container.RemoveChildren();
        return container;
    }

    /// <summary>The element's part of kind T (a child), made on it when it has none.</summary>
    public static T GetOrAddComponent<T>(Toolkit.Elements.Element element) where T : Toolkit.Elements.Element, new() =>
        element.Children.OfType<T>().FirstOrDefault() ?? element.Add(new T());
}
