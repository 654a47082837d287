using System.Text.RegularExpressions;

namespace Quirdelax.Content.Dictionaries;

/// <summary>
/// English words are spelled the American way. This knows the British spellings that have an American form:
/// a list of words whose British form is certain (grey, plough, programme), and the regular patterns (colour,
/// centre, defence, travelled, realise) whose rewrites are only candidates, to be confirmed by a word list or a synonym.
/// </summary>
public static class AmericanSpelling
{
    /// <summary>British spellings and their American forms, lower case.</summary>
    public static readonly IReadOnlyDictionary<string, string> Known = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["grey"] = "gray", ["plough"] = "plow", ["programme"] = "program", ["cheque"] = "check", ["cosy"] = "cozy",
        ["tyre"] = "tire", ["kerb"] = "curb", ["pyjamas"] = "pajamas", ["aluminium"] = "aluminum", ["aeroplane"] = "airplane",
        ["draught"] = "draft", ["gaol"] = "jail", ["mould"] = "mold", ["moult"] = "molt", ["smoulder"] = "smolder",
        ["moustache"] = "mustache", ["liquorice"] = "licorice", ["sceptic"] = "skeptic", ["sceptical"] = "skeptical",
        ["storey"] = "story", ["judgement"] = "judgment", ["ageing"] = "aging", ["manoeuvre"] = "maneuver", ["foetus"] = "fetus",
        ["anaemia"] = "anemia", ["paediatric"] = "pediatric", ["encyclopaedia"] = "encyclopedia", ["oestrogen"] = "estrogen",
        ["sulphur"] = "sulfur", ["yoghurt"] = "yogurt", ["mollusc"] = "mollusk", ["artefact"] = "artifact",
        ["speciality"] = "specialty", ["skilful"] = "skillful", ["wilful"] = "willful", ["enrol"] = "enroll", ["fulfil"] = "fulfill",
        ["instil"] = "instill", ["distil"] = "distill", ["practise"] = "practice", ["titbit"] = "tidbit", ["woollen"] = "woolen",
        ["pedlar"] = "peddler", ["waggon"] = "wagon", ["catalogue"] = "catalog",
    };

    // colour → color, centre → center, defence → defense, travelled → traveled, jewellery → jewelry
    private static readonly (Regex British, string American)[] Patterns =
    [
        (new(@"our(|s|ed|ing|ful|less|able|ably|ite|ites|er|ers|hood|hoods)$"), "or$1"),
        (new(@"([^aeiou])re$"), "$1er"),
        (new(@"([^aeiou])res$"), "$1ers"),
        (new(@"([^aeiou])red$"), "$1ered"),
        (new(@"ence$"), "ense"),
        (new(@"ll(ed|ing|er|ers)$"), "l$1"),
        (new(@"llery$"), "lry"),
    ];

    // realise → realize, analyse → analyze: American English keeps -ise in some words too (advertise, exercise).
    private static readonly (Regex British, string American)[] IsePatterns =
    [
        (new(@"is(e|es|ed|ing|er|ers|ation|ations)$"), "iz$1"),
        (new(@"ys(e|es|ed|ing)$"), "yz$1"),
    ];

    /// <summary>
    /// The American spellings the regular patterns make of a lower-case word; not all of them are words. An American
    /// synonym among them marks the word as British.
    /// </summary>
    public static IEnumerable<string> Rewrites(string word) => Rewrite(word, Patterns);

    /// <summary>
    /// The -ize and -yze spellings of a lower-case word ending in -ise or -yse. American English spells some words
    /// -ise as well, so only a word list that lacks the -ise form shows it to be British.
    /// </summary>
    public static IEnumerable<string> IseRewrites(string word) => Rewrite(word, IsePatterns);

    private static IEnumerable<string> Rewrite(string word, (Regex British, string American)[] patterns)
    {
        foreach (var (british, american) in patterns)
            if (british.Replace(word, american, 1) is var rewrite && rewrite != word)
                yield return rewrite;
    }
}
