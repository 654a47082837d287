using Quirdelax.Bench;
using Quirdelax.Content;

// Benchmarks: `dotnet run -c Release --project bench/Quirdelax.Bench -- boards [--count N] [--runs N] [--lang xx] [--extra-english FILE]`
// (FILE: a dictionary added to the English words, the WordNet import say, as the server's Dictionary:ExtraEnglish)
// `-- ui [--frames N] [--cold]` (--cold: without the game's warm-up of the screens' code), `-- window [--seconds S]`
// (the real window: needs a display, e.g. xvfb-run -a) and `-- prefs [--rounds N] [--folder DIR]`. Exits 1 when a target is missed, so a run can gate a change.
if (args.Length == 0 || args[0] is not ("boards" or "ui" or "window" or "prefs"))
{
    Console.Error.WriteLine("usage: boards [--count N] [--runs N] [--lang xx] [--extra-english FILE] | ui [--frames N] [--cold] | window [--seconds S] | prefs [--rounds N] [--folder DIR]");
    return 2;
}
string? Option(string name) => Array.IndexOf(args, name) is var i && i > 0 && i < args.Length - 1 ? args[i + 1] : null;

var allMet = true;
if (args[0] == "ui")
    allMet = UiFrameBenchmark.Run(int.Parse(Option("--frames") ?? "3000"), !args.Contains("--cold"), Console.Out);
else if (args[0] == "window")
    allMet = WindowBenchmark.Run(double.Parse(Option("--seconds") ?? "5", System.Globalization.CultureInfo.InvariantCulture), Console.Out);
else if (args[0] == "prefs")
    allMet = PrefsBenchmark.Run(int.Parse(Option("--rounds") ?? "20"), Option("--folder"), Console.Out);
else
{
    var count = int.Parse(Option("--count") ?? "1000");
    var runs = int.Parse(Option("--runs") ?? "3");
    string[] langs = Option("--lang") is { } lang ? [lang] : [.. BundledContent.Languages];
    foreach (var l in langs)
        allMet &= BoardBenchmark.Run(l, count, runs, Console.Out, Option("--extra-english"));
}
Console.WriteLine(allMet ? "all targets met" : "some targets missed");
return allMet ? 0 : 1;
