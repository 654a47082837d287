using Quirdelax.Bench;
using Quirdelax.Content;

// Benchmarks: `dotnet run -c Release --project bench/Quirdelax.Bench -- boards [--count N] [--lang xx]`.
// Exits 1 when a target is missed, so a run can gate a change.
var count = 1000;
string[] langs = [.. BundledContent.Languages];
for (var i = 1; i < args.Length - 1; i++)
{
    if (args[i] == "--count") count = int.Parse(args[i + 1]);
    if (args[i] == "--lang") langs = [args[i + 1]];
}
if (args.Length == 0 || args[0] != "boards")
{
    Console.Error.WriteLine("usage: boards [--count N] [--lang xx]");
    return 2;
}

var allMet = true;
foreach (var lang in langs)
    allMet &= BoardBenchmark.Run(BundledContent.Dictionary(lang), count, Console.Out);
Console.WriteLine(allMet ? "all targets met" : "some targets missed");
return allMet ? 0 : 1;
