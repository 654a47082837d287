using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Desktop.Platform;

/// <summary>Opens the screen or modal named by <c>--show</c> once the player is signed in (pictures of every screen).</summary>
public static class ShowOnSignIn
{
    public static void Arrange(UiHost host, string show)
    {
        void Open()
        {
            Login.OnLoggedIn -= Open;
            host.Scheduler.After(0.5, () =>
            {
                switch (show)
                {
                    case "new-game": UIManager.SwitchTo(GameScreen.NewGame, false); break;
                    case "settings": UIManager.SwitchTo(GameScreen.Settings, false); break;
                    case "coins": Quirdelax.Client.Ui.Coins.PurchaseCoinsModal.Init(); break;
                }
            });
        }
        Login.OnLoggedIn += Open;
    }
}
