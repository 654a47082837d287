using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>A game is already running against the chosen friend: offers to open it.</summary>
public sealed class ActiveGameModal : BaseModal
{
    public Game? game { get; private set; }

    public static ActiveGameModal Init(ClientSession session, Game game)
    {
        var modal = Open(session, new ActiveGameModal { game = game, Name = "active game modal", RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0) });
        return modal;
    }

    protected override void OnAttached()
    {
        if (Children.Count > 0) return;
        var content = Add(new Toolkit.Controls.Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Message("active_game_text"));
        content.Add(Widgets.Button("go_to_game", GoToGame));
        content.Add(Widgets.Button("cancel", Close, primary: false));
    }

    public void GoToGame()
    {
        if (game is not null) GameController.SwitchScreen(this.Session(), game);
        Close();
    }
}

/// <summary>A new friend arrived: a small note that closes by touch outside, the back key or its button.</summary>
public sealed class AddedFriendModal : BaseModal
{
    public static AddedFriendModal Init(ClientSession session) => Open(session, new AddedFriendModal { Name = "added friend modal", RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0) });

    protected override void OnAttached()
    {
        if (Children.Count > 0) return;
        var content = Add(new Toolkit.Controls.Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Message("friend_added"));
        content.Add(Widgets.Button("accept", Close));
    }

    protected override void Start()
    {
        base.Start();
        EnableClickOutside();
        UseSmallPopup();
    }
}

/// <summary>This version of the game is too old for the server: the way to a new one.</summary>
public sealed class WrongVersionModal : BaseModal
{
    /// <summary>The project's download page, opened in the browser; a setting of the host.</summary>
    public const string DownloadPage = "https://quirdelax.example/download";


    /// <summary>The request layer's wrong-version handler.</summary>
    public static void Init(ClientSession session)
    {
        if (session.Modals.Windows.Any(w => w.Content.Children.Any(c => c is WrongVersionModal))) return; // several refused requests open it once
        Open(session, new WrongVersionModal { Name = "wrong version modal", RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0) });
    }

    protected override void OnAttached()
    {
        if (Children.Count > 0) return;
        var content = Add(new Toolkit.Controls.Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Message("wrong_version_text"));
        content.Add(Widgets.Button("update", OpenStore));
    }

    public void OpenStore() => this.Session().Platform.Shell.OpenInBrowser(DownloadPage);
}

/// <summary>How to play; opened from a designed button, it closes by its button or the back key, not by a touch outside.</summary>
public sealed class RulesModal : BaseModal
{
    public static RulesModal Init(ClientSession session) => Open(session, new RulesModal { Name = "rules modal", RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0) });

    protected override void OnAttached()
    {
        if (Children.Count > 0) return;
        var content = Add(new Toolkit.Controls.Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title("rules_title"));
        content.Add(Widgets.Message("rules_text"));
        content.Add(Widgets.Button("close", Close));
    }
}

