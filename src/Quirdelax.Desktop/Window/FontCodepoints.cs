namespace Quirdelax.Desktop.Window;

/// <summary>
/// The characters every font atlas holds: Latin-1 and Latin Extended-A (so Spanish, Portuguese and the
/// other Latin languages are whole), the few symbols the screens use, and the typographic punctuation
/// that translated texts carry (dashes, curly quotes, the ellipsis, the euro sign).
/// </summary>
public static class FontCodepoints
{
    public static readonly IReadOnlyList<int> Symbols = ['•', '←', '→', '↑', '↓', '✓', '✕'];

    public static readonly IReadOnlyList<int> Punctuation = ['–', '—', '‘', '’', '“', '”', '…', '€'];

    public static readonly int[] Atlas = Build();

    private static int[] Build()
    {
        var all = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) all.Add(c);   // printable ASCII
        for (var c = 0xA0; c <= 0xFF; c++) all.Add(c);   // Latin-1 supplement
        for (var c = 0x100; c <= 0x17F; c++) all.Add(c); // Latin Extended-A
        all.AddRange(Symbols);
        all.AddRange(Punctuation);
        return [.. all];
    }
}
