// Pictures of every screen and modal in English, Spanish and Portuguese: the client walks its screens against
// a server in this program (the walk the window-fit test checks), and each stop is drawn by the game's own
// window renderer at 540 × 960 into OUTPUT-FOLDER/{en,es,pt}/, with an index.md per language; the README's table
// of English thumbnails (between its "gallery" markers) is written again when OUTPUT-FOLDER is docs/screenshots.
// usage (under Xvfb): dotnet run --project docs/screenshots/gallery -- OUTPUT-FOLDER
using System.Numerics;
using System.Text;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Platform;
using Quirdelax.Desktop.Window;
using Quirdelax.Toolkit.Hosting;

var output = Path.GetFullPath(args.Length > 0 ? args[0] : "docs/screenshots");
using var loggers = LoggerFactory.Create(b => b.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning));
using var window = new RaylibWindow(540, 960, "Quirdelax", loggers);
window.Textures.Register(PictureStore.Find);

foreach (var lang in new[] { "en", "es", "pt" })
{
    var folder = Path.Combine(output, lang);
    Directory.CreateDirectory(folder);
    foreach (var old in Directory.GetFiles(folder, "*.png")) File.Delete(old);
    var server = new TourServer(); // bots on, as the walk plays the computer once
    server.InitializeAsync().GetAwaiter().GetResult(); // no await: the window's GL context belongs to this thread
    try
    {
        var host = new HeadlessHost(measurer: window.TextMeasurer);
        host.Root.SetWindowSize(new Vector2(540, 960));
        window.TextMeasurer.Follow(host.Root);
        var network = new BreakableHandler();
        var live = new LiveUi(server, ui: host);
        live.QuirdelaxAPI.Http = new HttpClient(network);
        live.Localization.SetGlobalLanguage(lang);
        var index = new StringBuilder($"# Quirdelax in {lang}: every screen and modal\n\n");
        var number = 0;
        var pictures = new List<(string File, string What)>();
        var taken = new Dictionary<string, int>();
        new ScreenTour(server, live, network, lang, (what, _) =>
        {
            // Named by the stop alone (a second stop of one name gets "-2"), so a picture keeps its name when the walk grows.
            var slug = Slug(what);
            var file = (taken.TryGetValue(slug, out var times) ? $"{slug}-{times + 1}" : slug) + ".png";
            taken[slug] = times + 1;
            ++number;
            host.Advance(0.4); // what was still fading in or out has settled
            window.SavePicture(host.Host, host.Host.DrawList, Path.Combine(folder, file));
            index.Append($"{number}. {what}\n\n   ![{what}]({file})\n\n");
            pictures.Add((file, what));
        }).Walk();
        File.WriteAllText(Path.Combine(folder, "index.md"), index.ToString());
        if (lang == "en") WriteReadmeTable(Path.Combine(output, "..", "..", "README.md"), Table(lang, pictures));
        Console.WriteLine($"{lang}: {number} pictures in {folder}");
    }
    finally
    {
        server.DisposeAsync().GetAwaiter().GetResult();
    }
}

static string Slug(string what)
{
    var slug = new StringBuilder();
    foreach (var ch in what.ToLowerInvariant())
        slug.Append(char.IsAsciiLetterOrDigit(ch) ? ch : slug.Length > 0 && slug[^1] != '-' ? '-' : '\0');
    return slug.ToString().Replace("\0", "").Trim('-');
}

// Thumbnails six to a row, each linking to its picture, as the README shows them.
static string Table(string lang, List<(string File, string What)> pictures)
{
    var table = new StringBuilder("|" + string.Concat(Enumerable.Repeat("   |", 6)) + "\n|" + string.Concat(Enumerable.Repeat("---|", 6)) + "\n");
    foreach (var row in pictures.Chunk(6))
        table.Append("| " + string.Join(" | ", row.Select(p => $"<a href=\"docs/screenshots/{lang}/{p.File}\"><img src=\"docs/screenshots/{lang}/{p.File}\" width=\"120\" alt=\"{p.What}\" title=\"{p.What}\"></a>")) + " |\n");
    return table.ToString();
}

static void WriteReadmeTable(string readme, string table)
{
    const string Start = "<!-- gallery: made by docs/screenshots/make.sh -->", End = "<!-- /gallery -->";
    if (!File.Exists(readme)) return;
    var text = File.ReadAllText(readme);
    var (from, to) = (text.IndexOf(Start, StringComparison.Ordinal), text.IndexOf(End, StringComparison.Ordinal));
    if (from < 0 || to < from) return;
    File.WriteAllText(readme, text[..(from + Start.Length)] + "\n" + table + text[to..]);
}
