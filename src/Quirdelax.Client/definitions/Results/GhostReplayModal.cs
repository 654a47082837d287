using System.Globalization;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Model;
using Quirdelax.Client.Sound;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Definitions.Results;

/// <summary>
/// The opponent's definitions round played again on the finished board, at its own pace or twice as fast: their
/// words light up in their colour as they found them, a word tried wrongly flashes red (or a note says so when it is
/// not on the board), a skip leaves a note, and the round clock counts as they saw it. Below, a thin bar per player
/// with a tick per answer and the playhead moving along both. Space or a click on the board pauses and goes on,
/// Escape leaves for the result, and Tab reaches every control. Time is the host's virtual clock.
/// </summary>
public sealed class GhostReplayModal : BaseModal
{
    public const float BoardSide = 720;
    /// <summary>How long a note of a wrong word or a skip stays.</summary>
    public const double NoteSeconds = 1.2;

    private readonly Game game;
    private readonly TextLabel clock;
    private readonly TextLabel note;
    private readonly UIText noteText;
    private readonly UIText playCaption;
    private readonly UIText speedCaption;
    private readonly TimelineBar theirBar;
    private readonly TimelineBar? myBar;
    private double? lastNow;
    private int notes;

    private GhostReplayModal(Game game, string? me, string theirName, string myName)
    {
        this.game = game;
        Name = "ghost replay modal";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        var theirRound = RoundOf(game, game.GetOpponentIndex(me));
        var myRound = RoundOf(game, game.GetPlayerIndex(me));
        Replay = new GhostReplay(theirRound?.Timeline ?? [], theirRound?.RemainingTime ?? 0);
        var mine = myRound?.Timeline is { Length: > 0 } myEvents ? new GhostReplay(myEvents, myRound.RemainingTime ?? 0) : null;
        var axis = Math.Max(Replay.Duration, mine?.Duration ?? 0);

        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap / 2 });
        var title = content.Add(Widgets.Title(new TextLabel { Name = "ghost title" }));
        new UIText(title).Translate("ghost_title", [theirName]);
        var clockRow = content.Add(new Element { Name = "clock row", RelativeSizeAxes = Axes.X, Size = new(1, 84) });
        var clockCard = clockRow.Add(new Box { Name = "clock card", Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(220, 84), Fill = GameColors.PLACED_BY_OPPONENT, CornerRadius = Style.ButtonRadius });
        clock = clockCard.Add(new TextLabel
        {
            Name = "ghost clock", RelativeSizeAxes = Axes.Both, Size = System.Numerics.Vector2.One, FontSize = Style.HeadingSize, Bold = true,
            TextColour = GameColors.WHITE, HorizontalAlign = TextAlign.Center,
        });
        var boardRow = content.Add(new Element { Name = "board row", RelativeSizeAxes = Axes.X, Size = new(1, BoardSide) });
        Board = boardRow.Add(new GhostBoard(game, me, GameColors.PLACED_BY_OPPONENT, BoardSide) { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0) });
        Board.Clicked += TogglePlaying;
        note = content.Add(new TextLabel
        {
            Name = "ghost note", RelativeSizeAxes = Axes.X, Size = new(1, 56), FontSize = Style.SmallSize, Bold = true, TextColour = Style.Danger,
            HorizontalAlign = TextAlign.Center, Alpha = 0,
        });
        noteText = new UIText(note);
        theirBar = content.Add(new TimelineBar(theirName, Replay.Events, axis, GameColors.PLACED_BY_OPPONENT));
        myBar = content.Add(new TimelineBar(myName, mine?.Events ?? [], axis, GameColors.PLACED_BY_ME));
        var buttons = content.Add(new Element { Name = "controls", RelativeSizeAxes = Axes.X, Size = new(1, Style.ButtonHeight) });
        PlayButton = buttons.Add(Widgets.Button("pause", TogglePlaying));
        PlayButton.Size = new(0.3f, Style.ButtonHeight);
        playCaption = new UIText(PlainCaption(PlayButton));
        SpeedButton = buttons.Add(Widgets.Button("ghost_speed", ToggleSpeed, primary: false));
        SpeedButton.Size = new(0.34f, Style.ButtonHeight);
        SpeedButton.Anchor = SpeedButton.Pivot = new(0.5f, 0);
        var speedLabel = PlainCaption(SpeedButton);
        speedLabel.FontSize = Style.SmallSize; // "Velocidade ×2" is the longest caption of the row
        speedCaption = new UIText(speedLabel);
        var close = buttons.Add(Widgets.Button("close", Leave, primary: false));
        close.Size = new(0.3f, Style.ButtonHeight);
        close.Anchor = close.Pivot = new(1, 0);
        ShowClock();
    }

    /// <summary>The round being replayed.</summary>
    public GhostReplay Replay { get; }

    public GhostBoard Board { get; }

    public Button PlayButton { get; }

    public Button SpeedButton { get; }

    /// <summary>The opponent's bar, then mine.</summary>
    public IEnumerable<TimelineBar> Bars => myBar is null ? [theirBar] : [theirBar, myBar];

    public bool Playing { get; private set; } = true;

    /// <summary>1 for the round's own pace, 2 for twice as fast.</summary>
    public double Speed { get; private set; } = 1;

    public string ClockText => clock.Text;

    /// <summary>The note shown now (a wrong word off the board, a skip), or empty.</summary>
    public string NoteText => note.Alpha > 0 ? note.Text : "";

    /// <summary>Whether the game has a round of the opponent's to replay: finished, with their answers kept.</summary>
    public static bool CanReplay(Game game, string? me) =>
        game.IsFinished() && RoundOf(game, game.GetOpponentIndex(me))?.Timeline is { Length: > 0 };

    public static GhostReplayModal Init(ClientSession session, Game game)
    {
        var me = session.GameManager.Me;
        var theirName = UTFManager.filter(game.GetOpponent(me)?.Name ?? "");
        return Open(session, new GhostReplayModal(game, me, theirName, session.Localization.Translate("me")));
    }

    /// <summary>A button's caption as a plain label, so the replay sets its text as it changes (a fixed key would put it back).</summary>
    private static TextLabel PlainCaption(Button button)
    {
        var fixedCaption = button.Children.OfType<TextLabel>().First();
        button.Remove(fixedCaption);
        return button.Add(new TextLabel
        {
            Name = "caption", RelativeSizeAxes = Axes.Both, Size = System.Numerics.Vector2.One, FontSize = fixedCaption.FontSize, Bold = true,
            TextColour = fixedCaption.TextColour, HorizontalAlign = TextAlign.Center,
        });
    }

    private static PlayerDefinition? RoundOf(Game game, int index) =>
        game.PlayerDefinitions is { } rounds && index >= 0 && index < rounds.Length ? rounds[index] : null;

    protected override void OnAttached()
    {
        base.OnAttached();
        ShowCaptions();
    }

    public override void Update()
    {
        base.Update();
        if (Root?.Scheduler?.Clock is not { } virtualClock) return;
        var now = virtualClock.Now;
        if (lastNow is { } last && Playing) Step((now - last) * Speed);
        lastNow = now;
    }

    private void Step(double seconds)
    {
        foreach (var e in Replay.Advance(seconds)) Show(e);
        ShowClock();
        if (!Replay.AtEnd) return;
        Playing = false; // the end: play again starts it over
        ShowCaptions();
    }

    private void Show(RoundEvent e)
    {
        switch (e.Kind)
        {
            case RoundEventKinds.Found:
                Board.Light(e.Word!);
                this.PlaySound(SoundCue.WordFound);
                break;
            case RoundEventKinds.Wrong when Board.IsOnBoard(e.Word):
                Board.Flash(e.Word!);
                this.PlaySound(SoundCue.WrongWord);
                break;
            case RoundEventKinds.Wrong:
                Note("ghost_wrong_word");
                this.PlaySound(SoundCue.WrongWord);
                break;
            default:
                Note("ghost_skipped");
                break;
        }
    }

    private void Note(string key)
    {
        noteText.Translate(key);
        note.TextColour = key == "ghost_skipped" ? Style.SoftInk : Style.Danger;
        note.Alpha = 1;
        var shown = ++notes;
        this.After(NoteSeconds, () =>
        {
            if (shown == notes) note.FadeTo(0, 0.2);
        });
    }

    private void ShowClock()
    {
        clock.Text = Replay.Clock.ToString(CultureInfo.InvariantCulture) + "\"";
        foreach (var bar in Bars) bar.MovePlayhead(Replay.Playhead);
    }

    /// <summary>Pauses a running replay, goes on with a paused one, and plays an ended one again from its start.</summary>
    public void TogglePlaying()
    {
        if (!Playing && Replay.AtEnd)
        {
            Replay.Rewind();
            Board.Clear();
            note.Alpha = 0;
            ShowClock();
        }
        Playing = !Playing;
        ShowCaptions();
    }

    /// <summary>The round's own pace or twice as fast.</summary>
    public void ToggleSpeed()
    {
        Speed = Speed == 1 ? 2 : 1;
        ShowCaptions();
    }

    private void ShowCaptions()
    {
        playCaption.Translate(Playing ? "pause" : Replay.AtEnd ? "ghost_again" : "ghost_play");
        speedCaption.Translate("ghost_speed", [Speed.ToString(CultureInfo.InvariantCulture)]);
    }

    /// <summary>Back to the result the replay was opened from.</summary>
    public void Leave()
    {
        var session = this.Session();
        Close();
        FinishedGameModal.Init(session, game, fromButton: true);
    }

    /// <summary>Space pauses and goes on (unless a focused control takes it).</summary>
    public override bool OnText(string text)
    {
        if (text != " " || !IsOpenContent) return false;
        TogglePlaying();
        return true;
    }

    /// <summary>Escape leaves for the result.</summary>
    public override bool OnBackKey()
    {
        if (!IsOpenContent) return false;
        Leave();
        return true;
    }
}
