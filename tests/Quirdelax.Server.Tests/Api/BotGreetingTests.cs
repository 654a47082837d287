/*
 * Checks which chat texts count as a greeting, and when BotGreetings answers one: the chance must
 * allow it, the text must be a greeting and the language must be known.
 */
using Quirdelax.Server.Chat;

namespace Quirdelax.Server.Tests.Api;

public class BotGreetingTests
{
    [Theory]
    [InlineData("hi", true)]
    [InlineData("Hello there!", true)]
    [InlineData("  HEY  ", true)]
    [InlineData("Good luck :)", true)]
    [InlineData("¡Hola!", true)]
    [InlineData("Buenas tardes", true)]
    [InlineData("Olá, tudo bem?", true)]
    [InlineData("Boa sorte", true)]
    [InlineData("high score", false)] // a greeting word only as a whole word
    [InlineData("Holanda", false)]
    [InlineData("oink", false)]
    [InlineData("nice move, hi", false)] // only at the start
    [InlineData("", false)]
    public void A_greeting_is_a_greeting_word_at_the_start_whatever_its_case_accents_and_punctuation(string text, bool greeting) =>
        Assert.Equal(greeting, BotGreetings.IsGreeting(text));

    [Fact]
    public void A_bot_keeps_quiet_when_its_chance_says_so_and_never_answers_anything_else()
    {
        // Chances of 0 and 1 take the luck out, so no result hangs on the seed.
        var never = new BotGreetings(0, new Random(1));
        var always = new BotGreetings(1, new Random(1));
        Assert.Null(never.ReplyTo("hello", "en"));
        Assert.Null(always.ReplyTo("what a board", "en"));
        // The same text is answered or not by its language alone: there is no reply in "fr".
        Assert.Null(always.ReplyTo("hello", "fr"));
        Assert.StartsWith("O", always.ReplyTo("oi", "pt")); // "Olá…" or "Oi!…"
    }
}
