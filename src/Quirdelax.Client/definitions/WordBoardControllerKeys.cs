using Quirdelax.Client.Ui;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// Desktop play: typed letters select the word they spell on the board as they are typed, Backspace takes a
/// letter back, Enter answers (or skips with nothing selected); before the round Enter starts it, after a
/// failed send it sends again. F3 (or Pause) pauses the round, or asks to resume a paused one; F8 asks whether to resign, in a running or paused round too; 1 to 3 open the round's power-ups. After the round,
/// typing a word shows its meaning.
/// </summary>
public sealed partial class WordBoardController : IScreenKeys
{
    public bool OnScreenText(string text)
    {
        if (text is [>= '1' and <= '9' and var digit]) return OpenPowerUp(digit - '1'); // digits are never letters of a word
        return Selection is { } selection && !board.IsLocked && selection.Type(text);
    }

    public bool OnScreenKey(InputKey key)
    {
        if (key == InputKey.Resign && (roundRunning || layout == WordBoardLayout.Paused))
        {
            ResignButton.Ask(); // the header gives the clock the control's place: the key still asks
            return true;
        }
        if (Selection is not { } selection || activeGame is null) return false;
        if (key == InputKey.Pause)
        {
            if (roundRunning || layout == WordBoardLayout.Paused) OnPause();
            return true;
        }
        if (key == InputKey.Enter)
        {
            switch (layout)
            {
                case WordBoardLayout.NotStarted when play.Enabled:
                    StartRound();
                    return true;
                case WordBoardLayout.LoadFailed:
                    RequestDefinitions();
                    return true;
                case WordBoardLayout.SendFailed:
                    SendResult();
                    return true;
            }
        }
        var handled = !board.IsLocked && selection.Key(key);
        if (handled) UpdateNextCaption();
        return handled;
    }
}
