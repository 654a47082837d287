/*
 * Arrange only subscribes a handler; the screen opens half a second after the session reports a
 * sign-in, through the host's scheduler. A name that matches no case opens nothing.
 */
using Quirdelax.Client.Ui;
using Quirdelax.Client.Core;

namespace Quirdelax.Desktop.Platform;

/// <summary>Opens the screen or modal named by <c>--show</c> once the player is signed in (pictures of every screen).</summary>
public static class ShowOnSignIn
{
    public static void Arrange(ClientSession session, string show)
    {
        void Open()
        {
            // Unsubscribing first makes this a one-time action: a later sign-in in the same
            // session does not pull the player back to the screen.
            session.OnLoggedIn -= Open;
            session.Host.Scheduler.After(0.5, () =>
            {
                switch (show)
                {
                    case "new-game": session.UIManager.SwitchTo(GameScreen.NewGame, false); break;
                    case "settings": session.UIManager.SwitchTo(GameScreen.Settings, false); break;
                    case "statistics": session.UIManager.SwitchTo(GameScreen.Statistics, false); break;
                    case "glossary": session.UIManager.SwitchTo(GameScreen.Glossary, false); break;
                    case "coins": Quirdelax.Client.Ui.Coins.PurchaseCoinsModal.Init(session); break;
                }
            });
        }
        session.OnLoggedIn += Open;
    }
}
