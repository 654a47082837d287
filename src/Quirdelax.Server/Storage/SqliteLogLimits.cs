namespace Quirdelax.Server.Storage;

/// <summary>
/// How far SQLite's write-ahead log may grow. Readers beside the writer keep the log from starting over on its
/// own, so it is copied into the database and emptied (a TRUNCATE checkpoint) whenever writes pause, and made to
/// start over (a RESTART checkpoint) by the writer, before its next batch, once it has passed
/// <see cref="CheckpointBytes"/>. A log that starts over is cut back to <see cref="KeepBytes"/>; cutting it costs
/// the writer time, so under sustained writes the file is kept at about its limit and reused.
/// </summary>
public sealed record SqliteLogLimits(long CheckpointBytes, long KeepBytes)
{
    public static readonly SqliteLogLimits Default = Of(64);

    /// <summary>A limit of <paramref name="megabytes"/> MiB, which the file is also cut back to when the log starts over.</summary>
    public static SqliteLogLimits Of(double megabytes)
    {
        var bytes = Math.Max(64L << 10, (long)(megabytes * (1 << 20)));
        return new SqliteLogLimits(bytes, bytes);
    }
}
