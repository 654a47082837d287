namespace Quirdelax.Content.Tests.Support;

/// <summary>
/// Files that Debian packages install and some tests read (.ci/run installs the packages). A test whose files
/// are missing is skipped with the packages to install, not failed. QUIRDELAX_TEST_SYSTEM_ROOT, when set, is a
/// folder that stands for "/" here, so a run can check how a machine without the packages behaves.
/// </summary>
public static class SystemFiles
{
    private static readonly string? Root = Environment.GetEnvironmentVariable("QUIRDELAX_TEST_SYSTEM_ROOT") is { Length: > 0 } root ? root : null;

    /// <summary>Where <paramref name="absolute"/> is on this run's system.</summary>
    public static string At(string absolute) => Root is null ? absolute : Path.Join(Root, absolute);

    /// <summary>Skips the calling test unless every file exists; answers their paths on this run's system.</summary>
    public static string[] Require(params (string Path, string Package)[] files)
    {
        var missing = files.Where(f => !File.Exists(At(f.Path))).ToList();
        Skip.If(missing.Count > 0,
            $"missing {string.Join(", ", missing.Select(f => At(f.Path)))}: apt-get install {string.Join(" ", missing.Select(f => f.Package).Distinct())} (bash .ci/run installs it)");
        return [.. files.Select(f => At(f.Path))];
    }
}
