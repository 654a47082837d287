using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Desktop.Platform;

namespace Quirdelax.Bench;

/// <summary>
/// Frame-thread cost of saving the half-played turn once per letter: rounds of 100 saves into the desktop
/// settings file of a signed-in profile with a few other games' turns stored; then the files written for
/// them and the flush that puts the last one on disk (leaving the board).
/// </summary>
internal static class PrefsBenchmark
{
    private const string PlayerJson = """{"_id":"5f2c9a17e0b3","name":"Ana","gpgId":"g-7d1e","coins":120,"selectedAvatar":3,"token":"tok-5f2c9a17e0b3c4d5e6f708192a3b4c5d","registrationID":"reg-0a1b2c3d4e5f","lang":"es"}""";

    public static bool Run(int rounds, string? under, TextWriter output)
    {
        var folder = Path.Combine(under ?? Path.GetTempPath(), "quirdelax-prefs-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new JsonFilePreferencesStore(folder, [Constants.LOCAL_PLAYER], NullLogger.Instance);
            var preferences = new LocalPreferences(store);
            preferences.SaveString(Constants.LOCAL_PLAYER, PlayerJson);
            preferences.SaveString(Constants.STORAGE_SELECTED_LANGUAGE, "es");
            preferences.SaveString("window_size", "540x960");
            for (var g = 0; g < 5; g++)
                preferences.SaveItem(Constants.STORAGE_GAME_STATUS + "other" + g, Turn(g, 4));

            Saves(preferences, 1, new List<double>()); // warm-up: JIT, key file, first write
            preferences.Flush();
            var perSave = new List<double>(rounds * 100);
            var perRound = new List<double>(rounds);
            var flushes = new List<double>(rounds);
            var writes = new List<long>(rounds);
            for (var r = 0; r < rounds; r++)
            {
                var before = store.Writes;
                var clock = Stopwatch.StartNew();
                Saves(preferences, 100, perSave);
                perRound.Add(clock.Elapsed.TotalMilliseconds);
                clock.Restart();
                preferences.Flush();
                flushes.Add(clock.Elapsed.TotalMilliseconds);
                writes.Add(store.Writes - before);
            }

            perSave.Sort();
            perRound.Sort();
            flushes.Sort();
            writes.Sort();
            output.WriteLine($"[prefs] {rounds} rounds of 100 turn saves; per save ms p50 {Percentile(perSave, 50):F3}  p99 {Percentile(perSave, 99):F3}  max {perSave[^1]:F3}; per 100 saves ms p50 {Percentile(perRound, 50):F2}  max {perRound[^1]:F2}");
            output.WriteLine($"  files written per 100 saves median {writes[writes.Count / 2]}  max {writes[^1]}; the flush after them ms p50 {Percentile(flushes, 50):F2}  max {flushes[^1]:F2}");
            // Letters come a few a second: 100 saves must cost the frames less than one frame's budget in all.
            return Percentile(perRound, 50) <= 5;
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One letter placed per save, on the board of one game: the stored turn grows and changes each time.</summary>
    private static void Saves(LocalPreferences preferences, int count, List<double> times)
    {
        for (var i = 0; i < count; i++)
        {
            var turn = Turn(i, 1 + i % 5);
            var clock = Stopwatch.StartNew();
            preferences.SaveItem(Constants.STORAGE_GAME_STATUS + "current", turn);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    private static GameController.GameState Turn(int seed, int letters)
    {
        var state = new GameController.GameState { Serial = 7, LastUpdate = 1_766_000_000_000 + seed };
        for (var l = 0; l < letters; l++)
            state.PlacedKeys[((char)('A' + (seed + l) % 26)).ToString()] = ((char)('A' + (seed * 3 + l) % 26)).ToString();
        return state;
    }

    private static double Percentile(List<double> sorted, int percent) =>
        sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(percent / 100.0 * sorted.Count) - 1)];
}
