namespace Quirdelax.Client.Sound;

/// <summary>The moments of the game that make a sound.</summary>
public enum SoundCue
{
    /// <summary>A key of the board's keyboard pressed or typed.</summary>
    KeyPress,
    /// <summary>The turn summary marks a placed letter right.</summary>
    RightLetter,
    /// <summary>The turn summary marks a placed letter wrong.</summary>
    WrongLetter,
    /// <summary>A turn sent.</summary>
    Send,
    /// <summary>One step of the turn summary's count-up.</summary>
    SummaryTick,
    /// <summary>The word asked for in the definitions round found.</summary>
    WordFound,
    /// <summary>A wrong word in the definitions round.</summary>
    WrongWord,
    /// <summary>One second of the round clock's last ten.</summary>
    ClockTick,
    /// <summary>The definitions round over.</summary>
    RoundEnd,
    /// <summary>The game's result: won.</summary>
    Win,
    /// <summary>The game's result: lost.</summary>
    Lose,
}
