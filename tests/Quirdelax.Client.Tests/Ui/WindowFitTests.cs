using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>
/// Every screen and modal in every language, in the smallest portrait window and in a wide one, measured
/// like the window's font: no text wider than its place or leaving its card, no tap target outside the
/// window, none on top of another.
/// </summary>
public sealed class WindowFitTests : ClientTest, IClassFixture<TourServer>
{
    private readonly LiveServer server;
    private readonly BreakableHandler network = new();
    private readonly List<string> problems = [];
    private LiveUi? live;

    public WindowFitTests(TourServer server) => this.server = server;

    protected override TestClient Client => live!;

    private HeadlessHost ui => live!.Ui;

    public static TheoryData<string, int, int> Windows() => WindowFit.Windows();

    [SkippableTheory]
    [MemberData(nameof(Windows))]
    public void Every_screen_and_modal_fits_the_window(string lang, int width, int height)
    {
        var host = WindowFit.MeasuredHost(width, height);
        live = new LiveUi(server, ui: host);
        live.QuirdelaxAPI.Http = new HttpClient(network);
        Localization.SetGlobalLanguage(lang);

        new ScreenTour(server, live, network, lang, (what, layer) =>
            problems.AddRange(WindowFit.Problems(ui.Root, layer).Select(p => $"{what}: {p}"))).Walk();

        Assert.True(problems.Count == 0, $"{lang} at {width} x {height}:\n" + string.Join("\n", problems));
    }
}
