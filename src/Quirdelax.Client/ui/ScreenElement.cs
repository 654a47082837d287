using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Screens;

namespace Quirdelax.Client.Ui;

/// <summary>
/// The root element of a screen. The screen stack routes it what no control took; it hands that on to its
/// parts: the back key to a coach mark on show, else to its back behaviour, F5 to its pull-to-refresh, F2 to its
/// coin counter, F1 to How to play, F4 to its game's chat, other keys and typing to the screen's own keyboard play (<see cref="IScreenKeys"/>).
/// </summary>
public abstract class ScreenElement : Element, IScreen
{
    public override bool OnBackKey() => First<Coach.CoachTour>(this, t => t.Showing is not null) is { } coach
        ? coach.Dismiss()
        : First<BackGestureBehaviour>(this, _ => true)?.OnBackPressed() ?? false;

    public override bool OnKey(Key key) => key switch
    {
        Key.Refresh => First<PullToRefresh>(this, p => p.IsShown) is { } pull && pull.Refresh(),
        Key.Coins => PressCoins(),
        Key.Help => OpenHelp(),
        Key.Resign => PressResign() || (this is IScreenKeys keys && keys.OnScreenKey(key)),
        Key.Chat => First<Chat.ChatButton>(this, c => c.IsShown) is { } chat && chat.Open(),
        _ => this is IScreenKeys keys && keys.OnScreenKey(key),
    };

    public override bool OnText(string text) => this is IScreenKeys keys && keys.OnScreenText(text);

    /// <summary>F1 does what the screen's "?" does; where the screen hides its "?" (a running round), nothing.</summary>
    private bool OpenHelp()
    {
        if (First<Help.HelpButton>(this, _ => true) is { } help && !help.IsShown) return false;
        return Help.HowToPlayModal.Show(this.Session()) is not null;
    }

    /// <summary>F8 presses the screen's resign control where it shows; a screen that hides it may still take the key.</summary>
    private bool PressResign()
    {
        if (First<Resign.ResignButton>(this, b => b.IsShown && b.Enabled) is not { } resign) return false;
        resign.Click();
        return true;
    }

    private bool PressCoins()
    {
        if (First<Home.Coins>(this, c => c.IsShown) is not { } coins) return false;
        coins.Click();
        return true;
    }

    private static T? First<T>(Element element, Func<T, bool> accept) where T : Element
    {
        foreach (var child in element.Children)
        {
            if (child is T found && accept(found)) return found;
            if (First(child, accept) is { } inner) return inner;
        }
        return null;
    }
}
