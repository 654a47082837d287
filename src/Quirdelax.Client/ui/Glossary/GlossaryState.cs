namespace Quirdelax.Client.Ui.Glossary;

/// <summary>What the glossary screen shows.</summary>
public enum GlossaryState
{
    Loading,
    /// <summary>The words could not be fetched: the error and a retry.</summary>
    Failed,
    /// <summary>No finished board in the language yet.</summary>
    Empty,
    /// <summary>Words there are, but none holds the search.</summary>
    NoMatch,
    Shown,
}
