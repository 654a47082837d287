namespace Quirdelax.Content.Dictionaries;

/// <summary>
/// The word lists of the give-away rule, folded as the rule compares (upper case, no accents): the function words
/// it never counts, and the suffixes it takes off a headword to find its root, longest first per language.
/// </summary>
public static class GiveAwayWords
{
    /// <summary>Function words that would otherwise match short headwords by accident.</summary>
    public static readonly IReadOnlySet<string> Stop = new HashSet<string>(
    [
        "THE", "AND", "FOR", "WITH", "THAT", "FROM", "INTO", "THIS", "THEM", "THEY", "THAN", "THEN", "WHEN", "WHAT", "WHICH", "OVER", "UNDER",
        "ABOUT", "SOME", "MADE", "USED", "USUALLY", "OFTEN", "SOMETHING", "SOMEONE", "PERSON", "PEOPLE", "PART", "PLACE", "HAVE", "BEING",
        "PARA", "QUE", "CON", "LOS", "LAS", "UNA", "UNO", "DEL", "POR", "COMO", "PERO", "MAS", "SIN", "SOBRE", "ENTRE", "ESTE", "ESTA", "ESO",
        "COM", "DOS", "DAS", "UMA", "UNS", "PELO", "PELA", "SEM", "ISSO", "ESSE", "ESSA", "QUANDO", "ONDE", "ALGO", "ALGUEM",
        "ALGUIEN", "CUANDO", "DONDE", "MUY", "MUITO", "OTRO", "OUTRO", "OTRA", "OUTRA", "SER", "TER", "TENER", "HACER", "FAZER", "ESTAR",
    ], StringComparer.Ordinal);

    private static readonly Dictionary<string, string[]> SuffixesByLang = new(StringComparer.Ordinal)
    {
        ["es"] = Folded("aciones", "ación", "ciones", "ción", "amiento", "imiento", "mente", "ador", "adora", "edor", "edora", "idor", "idora",
            "ería", "ero", "era", "ado", "ada", "ido", "ida", "ista", "ismo", "oso", "osa", "ito", "ita", "illo", "illa",
            "ar", "er", "ir", "os", "as", "es", "o", "a", "e"),
        ["pt"] = Folded("ações", "ação", "ções", "ção", "amento", "imento", "mente", "adora", "ador", "edor", "idor", "deira", "deiro", "eira",
            "eiro", "ista", "ismo", "oso", "osa", "inho", "inha", "ado", "ada", "ido", "ida", "ar", "er", "ir", "os", "as", "es", "o", "a", "e"),
        ["en"] = Folded("ations", "ation", "ness", "ment", "ings", "ing", "ers", "er", "ed", "ies", "es", "ly", "s", "y", "e"),
    };

    /// <summary>The suffixes of <paramref name="lang"/>, folded, longest first; none for a language without a list.</summary>
    public static IReadOnlyList<string> Suffixes(string lang) => SuffixesByLang.GetValueOrDefault(lang) ?? [];

    private static string[] Folded(params string[] suffixes) =>
        [.. suffixes.Select(GiveAwayRule.Fold).Distinct(StringComparer.Ordinal).OrderByDescending(s => s.Length)];
}
