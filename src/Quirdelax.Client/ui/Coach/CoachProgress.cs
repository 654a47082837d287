using Quirdelax.Client.Core;

namespace Quirdelax.Client.Ui.Coach;

/// <summary>How many marks of a tour the player is past, kept in the profile's local preferences.</summary>
public static class CoachProgress
{
    public const string KeyPrefix = "coach_";

    private static string Key(string tour) => KeyPrefix + tour;

    public static int StepsDone(LocalPreferences preferences, string tour) => preferences.HasKey(Key(tour)) ? preferences.GetInt(Key(tour)) : 0;

    public static void Save(LocalPreferences preferences, string tour, int stepsDone) => preferences.Store.SetInt(Key(tour), stepsDone);
}
