using System.Diagnostics;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Desktop.Tests.Support;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>
/// A quirdelax:// invite as the desktop hands it over from a click in a browser or chat: on the command line of
/// the game it starts, and to the game already open when a second start gets one.
/// </summary>
public sealed class GameSchemeLinkTests(LiveServer server) : IClassFixture<LiveServer>
{
    private string GameLink(ServerPlayer inviter) => Quirdelax.Rules.InviteScheme.ToGameLink(new Uri(inviter.ShortInvite()));

    private string Received(ServerPlayer inviter) => "Received dynamic link " + InviteLinks.DeepLink(server.Server.MainApiUrl, inviter.Id);

    [SkippableFact]
    public void A_game_scheme_invite_reaches_the_invite_handling_at_start_and_from_a_second_start()
    {
        WindowMachine.Require("xdotool");
        var lia = ServerPlayer.SignIn(server, "Lia");
        var max = ServerPlayer.SignIn(server, "Max");
        var address = server.Server.MainApiUrl[..^"api/".Length];
        var data = Directory.CreateTempSubdirectory("quirdelax-scheme-").FullName;
        try
        {
            using var window = new GameWindow(data, $"--server '{address}' '{GameLink(lia)}'");
            window.WaitUntilReady();
            WordRoundWindow.SignIn(window, data, "Nia");
            window.WaitForLog(Received(lia), 30);

            var second = SecondStart(data, "--server", address, GameLink(max));
            Assert.True(second.Code == 0, second.Output);
            Assert.Contains("the invite link was handed to it", second.Output);
            window.WaitForLog(Received(max), 30);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The game started again on the same profile, as the launcher starts it; it ends once it has handed over.</summary>
    private static (int Code, string Output) SecondStart(string dataHome, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quirdelax.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the second start did not end: " + output.Result + errors.Result);
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }
}
