/*
 * Runs the content commands in process and judges them by exit code and printed text. Each test
 * goes through Run, which hands TryRun a pair of in-memory writers and returns the code with both
 * texts, so the tests share no state. The codes form a small contract: 0 for success, 1 for a
 * faulty or missing file, 2 for wrong arguments, and null when the arguments name no content
 * command.
 */
using Quirdelax.Content;
using Quirdelax.Content.Checking;
using Quirdelax.Server.Commands;

namespace Quirdelax.Server.Tests.Commands;

public class ContentCommandsTests
{
    /// <summary>
    /// Fresh writers on each call keep one run's text out of the next, which the comparisons of two
    /// runs rely on.
    /// </summary>
    private static (int? Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ContentCommands.TryRun(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Boards_prints_one_valid_board_and_its_initial_letters_per_line_the_same_every_time()
    {
        var (code, output, _) = Run("boards", "--lang", "pt", "--count", "3", "--seed", "7");

        Assert.Equal(0, code);
        // Dropping empty entries removes the one after the final newline, which would otherwise
        // count as a fourth line.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        var dictionary = BundledContent.Dictionary("pt");
        foreach (var line in lines)
        {
            var parts = line.Split('\t');
            Assert.Equal(2, parts.Length);
            // The checker takes the board and its initial letters together with the dictionary,
            // and the line itself is the failure message, so a bad board can be read from the test
            // report.
            Assert.True(BoardChecker.Check(parts[0], parts[1], dictionary).IsValid, line);
        }
        Assert.Equal(output, Run("boards", "--lang", "pt", "--count", "3", "--seed", "7").Output);
    }

    [Fact]
    public void Boards_with_memory_replay_one_players_sequence_with_no_word_met_again_within_the_memory()
    {
        var (code, output, _) = Run("boards", "--lang", "es", "--count", "12", "--seed", "3", "--memory", "30");

        Assert.Equal(0, code);
        var boards = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => BoardChecker.WordsOf(l.Split('\t')[0])).ToList();
        Assert.Equal(12, boards.Count);
        var words = boards.SelectMany(b => b).ToList();
        // Compared over all 12 boards at once, so a word shared by any two of them fails, however
        // far apart they are.
        Assert.Equal(words.Count, words.Distinct().Count());
        Assert.Equal(output, Run("boards", "--lang", "es", "--count", "12", "--seed", "3", "--memory", "30").Output);
        // The first board has nothing to remember; the next ones differ from boards made alone.
        var alone = Run("boards", "--lang", "es", "--count", "12", "--seed", "3").Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(alone[0], output.Split('\n')[0]);
        // One difference anywhere in the eleven later boards is enough; without one, --memory
        // would have had no effect.
        Assert.NotEqual(alone[1..], output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..]);
    }

    [Theory]
    [InlineData(new[] { "boards" }, "--lang is required")]
    [InlineData(new[] { "boards", "--lang", "fr" }, "--lang must be one of es, en, pt")]
    [InlineData(new[] { "boards", "--lang", "es", "--count", "many" }, "--count must be a whole number")]
    [InlineData(new[] { "boards", "--lang" }, "--lang needs a value")]
    [InlineData(new[] { "check-dictionary" }, "check-dictionary takes one file")]
    [InlineData(new[] { "import-wordnet", "--from", "/tmp" }, "--out is required")]
    [InlineData(new[] { "boards", "--lang", "es", "--memory", "-1" }, "--memory must be 0 or more")]
    [InlineData(new[] { "uncommon-wordnet", "--from", "/tmp" }, "--out is required")]
    public void Usage_mistakes_exit_2_with_a_message(string[] args, string message)
    {
        // Only the error writer is examined: the specific message and the usage text must both be
        // there.
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.Contains("usage:", error);
    }

    [Fact]
    public void Check_dictionary_names_the_faulty_lines()
    {
        var path = Path.Combine(Path.GetTempPath(), $"dict-{Guid.NewGuid():N}.jsonl");
        File.WriteAllLines(path, [
            """{"lang":"en","alphabet":"QWERTYUIOPASDFGHJKLZXCVBNM","minLength":3,"maxLength":9}""",
            """{"key":"OWL","word":"owl","defs":["A bird that hunts at night"]}""",
            """{"key":"OWL","word":"owl","defs":["A night bird with big eyes"]}"""]);
        try
        {
            var (code, output, _) = Run("check-dictionary", path);
            // Faults in the file are the command's result, so they go to the output with code 1,
            // not to the error writer.
            Assert.Equal(1, code);
            Assert.Contains("line 3: duplicate key OWL (first on line 2)", output);

            // ReadAllLines has read and closed the file before WriteAllLines opens it again; the
            // range keeps the header and the first OWL, which leaves one word.
            File.WriteAllLines(path, File.ReadAllLines(path)[..2]);
            (code, output, _) = Run("check-dictionary", path);
            Assert.Equal(0, code);
            Assert.Contains("1 word in 'en', no faults", output);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_is_an_error_not_a_crash()
    {
        var (code, _, error) = Run("check-dictionary", "/nonexistent/dict.jsonl");
        // The arguments are well formed, so the code is 1 and not the 2 of a usage mistake.
        Assert.Equal(1, code);
        Assert.Contains("dict.jsonl", error);
    }

    /// <summary>
    /// The bare InlineData passes an empty array, the case of a server started without arguments.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--urls", "http://127.0.0.1:5000")]
    public void Anything_else_is_left_to_the_server(params string[] args)
    {
        Assert.Null(Run(args).Code);
    }
}
