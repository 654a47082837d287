namespace Quirdelax.Client.Ui.Statistics;

/// <summary>What the statistics screen shows.</summary>
public enum StatisticsState
{
    Loading,
    /// <summary>The figures could not be fetched: the error and a retry.</summary>
    Failed,
    /// <summary>The player has no ended game yet.</summary>
    Empty,
    Shown,
}
