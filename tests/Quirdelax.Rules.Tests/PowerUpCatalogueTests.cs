/*
 * Pins the power-up catalogue that ships with the game, entry by entry and as a whole, and then
 * the strictness of the parser. Bundled is read through its indexer, All and TryGet, while Parse
 * gets small JSON texts that must fail.
 */
namespace Quirdelax.Rules.Tests;

public class PowerUpCatalogueTests
{
    [Theory]
    [InlineData("easyKeyboard", 30, PowerUpScreen.Board, PowerUpLimit.OncePerGame)]
    [InlineData("completeCell", 20, PowerUpScreen.Board, PowerUpLimit.OncePerTurn)]
    [InlineData("moreLetters", 15, PowerUpScreen.Board, PowerUpLimit.OncePerTurn)]
    [InlineData("addTime", 10, PowerUpScreen.Words, PowerUpLimit.OncePerTurn)]
    [InlineData("possibleWords", 15, PowerUpScreen.Words, PowerUpLimit.OncePerTurn)]
    [InlineData("correctDefinition", 20, PowerUpScreen.Words, PowerUpLimit.OncePerTurn)]
    public void The_shipped_catalogue_prices_and_places_every_power_up(string id, int price, PowerUpScreen screen, PowerUpLimit limit)
    {
        Assert.Equal(new PowerUpKind(id, price, screen, limit), PowerUpCatalogue.Bundled[id]);
    }

    [Fact]
    public void The_shipped_catalogue_holds_exactly_the_six_ids()
    {
        // Both sides are sorted, so the catalogue's own order is free, but a missing, extra or
        // repeated id still fails.
        Assert.Equal(PowerUpIds.All.Order(), PowerUpCatalogue.Bundled.All.Select(p => p.Id).Order());
        Assert.False(PowerUpCatalogue.Bundled.TryGet("freeCoins", out _));
    }

    /// <summary>
    /// Each row breaks one rule: an unknown id, a price of 0, an unknown screen, an unknown limit,
    /// and a limit left out.
    /// </summary>
    [Theory]
    [InlineData("""{"freeCoins":{"price":1,"screen":"board","once":"turn"}}""")]
    [InlineData("""{"addTime":{"price":0,"screen":"words","once":"turn"}}""")]
    [InlineData("""{"addTime":{"price":10,"screen":"home","once":"turn"}}""")]
    [InlineData("""{"addTime":{"price":10,"screen":"words","once":"week"}}""")]
    [InlineData("""{"addTime":{"price":10,"screen":"words"}}""")]
    public void A_catalogue_with_an_unknown_id_screen_or_limit_or_no_price_is_refused(string json)
    {
        Assert.Throws<InvalidDataException>(() => PowerUpCatalogue.Parse(json));
    }
}
