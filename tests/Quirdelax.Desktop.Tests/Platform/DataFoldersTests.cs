/*
 * Checks which profile names DataFolders accepts, and that ProfileFolder throws on a refused name
 * instead of building a path from it.
 */
using Quirdelax.Desktop.Platform;

namespace Quirdelax.Desktop.Tests.Platform;

public class DataFoldersTests
{
    [Theory]
    [InlineData("default", true)]
    [InlineData("Player-2_b", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../other", false)]
    [InlineData("a/b", false)]
    [InlineData("-leading", false)]
    [InlineData("name with space", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", false)]
    public void Profile_names_cannot_leave_the_profiles_folder(string name, bool valid)
    {
        // The last row is 33 plain letters and digits, so it is refused for its length, not its
        // characters.
        Assert.Equal(valid, DataFolders.IsValidProfileName(name));
        if (valid) Assert.Equal(Path.Combine("/data", "profiles", name), DataFolders.ProfileFolder("/data", name));
        else Assert.Throws<ArgumentException>(() => DataFolders.ProfileFolder("/data", name));
    }
}
