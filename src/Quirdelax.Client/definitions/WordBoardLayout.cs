namespace Quirdelax.Client.Definitions;

/// <summary>What the lower half of the word screen shows.</summary>
public enum WordBoardLayout
{
    /// <summary>The definitions are on their way.</summary>
    Loading,
    /// <summary>The definitions could not be fetched: the error and a retry.</summary>
    LoadFailed,
    /// <summary>The round has not started: how it goes and the start button.</summary>
    NotStarted,
    /// <summary>The round runs: the definition asked and the answer button.</summary>
    Running,
    /// <summary>The round is paused: the letters hidden.</summary>
    Paused,
    /// <summary>The round has ended and its result is on its way to the server.</summary>
    Sending,
    /// <summary>The round's result could not be sent: the error and a retry.</summary>
    SendFailed,
    /// <summary>My round is over: its result, and the meaning of any word tapped.</summary>
    Finished,
}
