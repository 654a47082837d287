using System.Text.Json.Serialization;

namespace Quirdelax.Client.Model;

/// <summary>One player's power-up uses in one game: one property per power-up id, null while unused.</summary>
public sealed class UsedPowerUps
{
    [JsonPropertyName("easyKeyboard")] public PowerUpUseData? easyKeyboard { get; set; }
    [JsonPropertyName("completeCell")] public PowerUpUseData? completeCell { get; set; }
    [JsonPropertyName("moreLetters")] public PowerUpUseData? moreLetters { get; set; }
    [JsonPropertyName("addTime")] public PowerUpUseData? addTime { get; set; }
    [JsonPropertyName("possibleWords")] public PowerUpUseData? possibleWords { get; set; }
    [JsonPropertyName("correctDefinition")] public PowerUpUseData? correctDefinition { get; set; }

    /// <summary>The last use of the named power-up; null for an unknown id or an unused power-up.</summary>
    public PowerUpUseData? GetLastUseOf(string powerUpId) => powerUpId switch
    {
        Constants.POWER_UP_EASY_KEYBOARD => easyKeyboard,
        Constants.POWER_UP_COMPLETE_CELL => completeCell,
        Constants.POWER_UP_MORE_LETTERS => moreLetters,
        Constants.POWER_UP_ADD_TIME => addTime,
        Constants.POWER_UP_POSSIBLE_WORDS => possibleWords,
        Constants.POWER_UP_CORRECT_DEFINITION => correctDefinition,
        _ => null,
    };

    /// <summary>Records a use of the named power-up, replacing any earlier one; an unknown id records nothing.</summary>
    public void MarkUsed(string powerUpId, int serial, int coins, string? data)
    {
        var use = new PowerUpUseData { Coins = coins, Serial = serial, Data = data };
        switch (powerUpId)
        {
            case Constants.POWER_UP_EASY_KEYBOARD: easyKeyboard = use; break;
            case Constants.POWER_UP_COMPLETE_CELL: completeCell = use; break;
            case Constants.POWER_UP_MORE_LETTERS: moreLetters = use; break;
            case Constants.POWER_UP_ADD_TIME: addTime = use; break;
            case Constants.POWER_UP_POSSIBLE_WORDS: possibleWords = use; break;
            case Constants.POWER_UP_CORRECT_DEFINITION: correctDefinition = use; break;
        }
    }
}
