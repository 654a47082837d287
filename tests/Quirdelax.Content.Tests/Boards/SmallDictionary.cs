/*
 * Gives board tests one small English word set, as raw keys and as a dictionary built from them,
 * with targets to match. A test that needs definitions of its own, as WordPairsTests does, appends
 * words to Keys and builds another dictionary, but still generates with Targets.
 */
using Quirdelax.Content.Boards;
using Quirdelax.Content.Dictionaries;
using Quirdelax.Content.Tests.Support;

namespace Quirdelax.Content.Tests.Boards;

/// <summary>A dictionary of about a hundred words and targets it can meet, where avoiding a board's words matters.</summary>
internal static class SmallDictionary
{
    /// <summary>
    /// The words have four to seven letters and draw on just nine different ones, A, D, E, I, N, O,
    /// R, S and T, which gives them many places to cross.
    /// </summary>
    public static readonly string[] Keys =
    [
        "STONE", "TONES", "NOTES", "ONSET", "STERN", "TREND", "RENTS", "TERNS", "NEST", "NETS", "TENS", "SENT", "TEEN",
        "TREE", "STEER", "RESET", "TERSE", "ENTER", "RESENT", "TENSOR", "STONER", "SNORE", "SENOR", "NOSE", "ONES",
        "EONS", "TOES", "TOTE", "TOTES", "OTTER", "ROTTEN", "TORN", "SNORT", "STORE", "ROTES", "TORE", "ROSE", "SORE",
        "EROS", "ORES", "ROTE", "NOTE", "TONE", "STEN", "RENT", "TERN", "NERO", "SNOT", "TONS", "SNOOT", "ROOST",
        "ROOTS", "TORSO", "ROTOR", "ONTO", "TOON", "SOON", "NOON", "ROOT", "TOOT", "SOOT", "TROT", "TORT", "SORT",
        "ROTS", "STAR", "RATS", "ARTS", "TARS", "RATE", "TEAR", "TARE", "EATS", "SEAT", "EAST", "TEAS", "SATE", "ANTS",
        "TANS", "RANT", "TARN", "SNARE", "EARNS", "NEARS", "SANER", "ASTER", "RATES", "STARE", "TEARS", "TREAT",
        "STATE", "TASTE", "TOAST", "ROAST", "ORATE", "TENOR", "TONER", "NOTER", "TREASON", "SENATOR", "ATONERS",
        "STATION", "NATION", "RATION", "ORATION", "TRANSIT", "SAINT", "STAIN", "SATIN", "TRAIN", "RAINS", "IRONS",
        "NOISE", "RINSE", "RESIN", "SIREN", "INERT", "INTER", "NITRE", "TIRES", "TIERS", "RITES", "SITE", "TIES",
        "EDIT", "TIDE", "DIET", "DOTE", "DOES", "DOSE", "ODES", "NODE", "DONE", "DENT", "TEND", "SEND", "ENDS",
        "DENS", "READ", "DEAR", "DARE", "TRADE", "TREAD", "RATED", "DATES", "SATED", "STEAD", "ROAD", "DOTS",
        "ADORN", "RADON", "DRONE", "SNORED", "STORED", "DOTER", "SORTED", "STRODE", "INSTEAD", "DETAINS",
    ];

    /// <summary>
    /// Static initializers run from top to bottom, so Keys must stay above this property, or
    /// Distinct would be given null.
    /// </summary>
    public static LanguageDictionary Dictionary { get; } = Fixtures.Distinct(Keys);

    /// <summary>
    /// MinDistinctLetters has to stay within the nine letters of Keys, or no board made from
    /// Dictionary could reach it.
    /// </summary>
    public static BoardTargets Targets { get; } = new() { MinWords = 8, FloorWords = 4, MinLetters = 30, MinDistinctLetters = 6 };
}
