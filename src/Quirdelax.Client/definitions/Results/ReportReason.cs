namespace Quirdelax.Client.Definitions.Results;

/// <summary>Why a word is reported: the reason the dictionary server takes, and its text.</summary>
public sealed record ReportReason(string Reason, string Key)
{
    /// <summary>The five reasons, in the order the report lists them.</summary>
    public static readonly IReadOnlyList<ReportReason> All =
    [
        new("poorQuality", "report_reason_poor_quality"),
        new("incorrect", "report_reason_incorrect"),
        new("inappropriate", "report_reason_inappropriate"),
        new("incomplete", "report_reason_incomplete"),
        new("notFound", "report_reason_not_found"),
    ];
}
