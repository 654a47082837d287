using Quirdelax.Client.Core;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// Back during a running round: pause it (and leave), quit it now (no seconds left), keep playing, or give the
/// whole game up (which asks again). The clock runs meanwhile. The back key pauses; a click outside keeps playing.
/// </summary>
public sealed class QuitActiveGameModal : BaseModal
{
    private Action? onQuit;
    private Action? onPause;
    private Action? onResign;

    /// <param name="pause">Null when the round cannot be paused here: the dialog offers quitting only.</param>
    /// <param name="resign">Gives the game up; null where the dialog does not offer it.</param>
    public static QuitActiveGameModal Init(ClientSession session, Action quit, Action? pause, Action? resign = null) =>
        Open(session, new QuitActiveGameModal { onQuit = quit, onPause = pause, onResign = resign, Name = "quit round modal", RelativeSizeAxes = Axes.X, Size = new(1, 0) });

    public bool OffersPause => onPause is not null;

    protected override void OnAttached()
    {
        if (Children.Count > 0) return;
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title(onPause is null ? "quit_round_question" : "quit_round_title"));
        content.Add(Widgets.Message(onPause is null ? "quit_round_text" : "pause_round_text"));
        if (onPause is not null) content.Add(Widgets.Button("pause", Pause));
        content.Add(Widgets.Button("keep_playing", Close, primary: onPause is null));
        content.Add(Widgets.Button("quit", Accept, primary: false));
        if (onResign is not null) content.Add(Widgets.Button("resign_game", Resign, primary: false));
    }

    /// <summary>The resign button: this dialog gives way to the one that asks whether to give the game up.</summary>
    public void Resign()
    {
        Close();
        onResign?.Invoke();
    }

    protected override void Start()
    {
        base.Start();
        EnableClickOutside();
    }

    /// <summary>The back key: pause when the round can be paused, else keep playing.</summary>
    public override bool OnBackKey()
    {
        if (onPause is null) return base.OnBackKey();
        if (!ReferenceEquals(this.Session().Modals.Content, this)) return false;
        Pause();
        return true;
    }

    /// <summary>Enter presses the main button: pause, or keep playing where there is no pause.</summary>
    public override bool OnKey(Toolkit.Input.Key key)
    {
        if (key != Toolkit.Input.Key.Enter) return false;
        if (onPause is not null) Pause();
        else Close();
        return true;
    }

    /// <summary>The quit button: the dialog goes, the round ends.</summary>
    public void Accept()
    {
        Close();
        onQuit?.Invoke();
    }

    /// <summary>The pause button: the round pauses and the screen goes home, then the dialog closes.</summary>
    public void Pause()
    {
        onPause?.Invoke();
        Close();
    }
}
