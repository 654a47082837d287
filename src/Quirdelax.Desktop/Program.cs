using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Model;
using Quirdelax.Desktop.Platform;

// The desktop game's entry point. The window, the embedded servers and sign-in arrive in later steps;
// for now it opens the profile's settings and the texts, and says what is in place.
var profile = "default";
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--profile") profile = args[i + 1];
if (!DataFolders.IsValidProfileName(profile))
{
    Console.Error.WriteLine($"A profile name has 1 to 32 letters, digits, '-' or '_': '{profile}'");
    return 2;
}

using var loggerFactory = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information));
ClientLog.Use(loggerFactory);
var log = loggerFactory.CreateLogger("Quirdelax");

var folder = DataFolders.ProfileFolder(DataFolders.UserDataRoot(), profile);
LocalPreferences.Use(new JsonFilePreferencesStore(folder, [Constants.LOCAL_PLAYER], loggerFactory.CreateLogger("Settings")));
GameManager.Create();
Localization.Create();

log.LogInformation("Quirdelax {Version}, profile {Profile} in {Folder}, language {Language}",
    typeof(GameManager).Assembly.GetName().Version, profile, folder, Localization.GetCurrentLanguage());
log.LogInformation("The game window is not built yet: this build carries the game's records, rules, settings and texts");
return 0;
