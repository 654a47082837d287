using System.Globalization;
using System.Text;

namespace Quirdelax.Client.Ui.Glossary;

/// <summary>
/// A practice of glossary words, as plain rules: a sample of the words that have definitions, asked one after the
/// other; a typed answer is right when it spells the word, case and accents aside; a skip or a wrong answer moves on.
/// Nothing of it goes to the server: it pays no coins and counts in no score.
/// </summary>
public sealed class GlossaryPractice
{
    /// <summary>Words a practice asks at most.</summary>
    public const int Questions = 10;

    private readonly List<bool?> answers = [];

    /// <param name="seed">Chooses the sample and its order.</param>
    public GlossaryPractice(IEnumerable<GlossaryEntry> entries, int seed)
    {
        var random = new SeededRandom(seed);
        var pool = entries.Where(e => e.Definitions.Count > 0 && e.Key.Length > 0).DistinctBy(e => e.Key).ToList();
        for (var i = pool.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (pool[i], pool[j]) = (pool[j], pool[i]);
        }
        Words = pool.Take(Questions).ToList();
    }

    /// <summary>The words asked, in order.</summary>
    public IReadOnlyList<GlossaryEntry> Words { get; }

    /// <summary>The position of the word being asked; <see cref="Words"/>'s count once all are answered.</summary>
    public int Index => answers.Count;

    /// <summary>The word being asked; null once the practice is over.</summary>
    public GlossaryEntry? Current => Index < Words.Count ? Words[Index] : null;

    public bool IsOver => Current is null;

    /// <summary>Words answered right so far.</summary>
    public int Right => answers.Count(a => a == true);

    /// <summary>Per word asked so far: right, wrong, or null for a skip.</summary>
    public IReadOnlyList<bool?> Answers => answers;

    /// <summary>Judges the typed answer to the current word and moves on; false for a wrong one, and for nothing asked.</summary>
    public bool Answer(string typed)
    {
        if (Current is not { } word) return false;
        var right = Spells(typed, word.Key);
        answers.Add(right);
        return right;
    }

    public void Skip()
    {
        if (!IsOver) answers.Add(null);
    }

    /// <summary>Whether <paramref name="typed"/> spells the board key, case and accents aside ("arbol" and "Árbol" spell ÁRBOL's key).</summary>
    public static bool Spells(string typed, string key) => Fold(typed).Length > 0 && Fold(typed) == Fold(key);

    private static string Fold(string text)
    {
        var decomposed = text.Trim().ToUpperInvariant().Normalize(NormalizationForm.FormD);
        var kept = new StringBuilder(decomposed.Length);
        foreach (var ch in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(ch) != UnicodeCategory.NonSpacingMark) kept.Append(ch);
        return kept.ToString();
    }
}
