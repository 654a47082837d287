using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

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
        PowerUpIds.EasyKeyboard => easyKeyboard,
        PowerUpIds.CompleteCell => completeCell,
        PowerUpIds.MoreLetters => moreLetters,
        PowerUpIds.AddTime => addTime,
        PowerUpIds.PossibleWords => possibleWords,
        PowerUpIds.CorrectDefinition => correctDefinition,
        _ => null,
    };

    /// <summary>Records a use of the named power-up, replacing any earlier one; an unknown id records nothing.</summary>
    public void MarkUsed(string powerUpId, int serial, int coins, string? data)
    {
        var use = new PowerUpUseData { Coins = coins, Serial = serial, Data = data };
        switch (powerUpId)
        {
            case PowerUpIds.EasyKeyboard: easyKeyboard = use; break;
            case PowerUpIds.CompleteCell: completeCell = use; break;
            case PowerUpIds.MoreLetters: moreLetters = use; break;
            case PowerUpIds.AddTime: addTime = use; break;
            case PowerUpIds.PossibleWords: possibleWords = use; break;
            case PowerUpIds.CorrectDefinition: correctDefinition = use; break;
        }
    }
}
