namespace Quirdelax.Server.Api;

/// <summary>Turns away clients older than the configured minimum ("A.1.2.0": a platform letter, then the version).</summary>
public sealed class ClientVersion(Version minimum)
{
    public void Check(RequestBody body)
    {
        if (body.OptionalText("version", 64) is not { } sent) return; // tools and tests without a version are served
        var dot = sent.IndexOf('.');
        if (dot < 0 || !Version.TryParse(sent[(dot + 1)..], out var version))
            throw ApiException.BadRequest("\"version\" must look like A.1.0.0");
        if (Normalise(version) < Normalise(minimum)) throw ApiException.OutdatedClient();
    }

    private static Version Normalise(Version v) => new(v.Major, v.Minor, Math.Max(0, v.Build), Math.Max(0, v.Revision));
}
