using Quirdelax.Client.Core;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Definitions;

/// <summary>Back during a running round: quit it now (no seconds left) or keep playing. The clock runs meanwhile.</summary>
public sealed class QuitActiveGameModal : BaseModal
{
    private Action? quit;

    public static QuitActiveGameModal Init(ClientSession session, Action quit) =>
        Open(session, new QuitActiveGameModal { quit = quit, Name = "quit round modal", RelativeSizeAxes = Axes.X, Size = new(1, 0) });

    protected override void OnAttached()
    {
        if (Children.Count > 0) return;
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title("quit_round_question"));
        content.Add(Widgets.Message("quit_round_text"));
        content.Add(Widgets.Button("keep_playing", Close));
        content.Add(Widgets.Button("quit", Quit, primary: false));
    }

    protected override void Start()
    {
        base.Start();
        EnableClickOutside();
    }

    /// <summary>The quit button: the dialog goes, the round ends.</summary>
    public void Quit()
    {
        Close();
        quit?.Invoke();
    }
}
