namespace Quirdelax.Client.Localization;

/// <summary>
/// Which form of a counted text a number takes. A counted text has one key per form, the base key with
/// "_one" or "_other" after it; in English, Spanish and Portuguese only a count of one is singular.
/// </summary>
public static class PluralForms
{
    public const string One = "_one";
    public const string Other = "_other";

    /// <summary>The suffix of the form <paramref name="count"/> takes in <paramref name="lang"/>.</summary>
    /// <remarks>The game's languages share one rule; a language with other forms gets its case here.</remarks>
#pragma warning disable IDE0060 // the language stays in the signature for languages with other rules
    public static string Suffix(string lang, long count) => Math.Abs(count) == 1 ? One : Other;
#pragma warning restore IDE0060
}
