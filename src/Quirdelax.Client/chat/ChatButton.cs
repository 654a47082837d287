using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Chat;

/// <summary>
/// The way into a game's chat on its screen: a round button with a speech bubble and the count of unread messages
/// on a badge. It shows while the game has an opponent and its screen allows (<see cref="Available"/>); clicking it
/// or F4 opens the <see cref="ChatDrawer"/>. It fetches the chat when its game changes.
/// </summary>
public sealed class ChatButton : Button
{
    public const float Diameter = 60;
    private readonly Func<Game?> game;
    private readonly Func<bool> available;
    private string? shownGame;

    /// <param name="game">The screen's game now.</param>
    /// <param name="available">Whether the screen has room for the button now.</param>
    public ChatButton(Func<Game?> game, Func<bool>? available = null)
    {
        this.game = game;
        this.available = available ?? (() => true);
        Name = "chat";
        Size = new(Diameter, Diameter);
        CornerRadius = Diameter / 2;
        Fill = Style.Accent;
        var bubble = Add(new Box { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(38, 28), CornerRadius = 10, Fill = Style.Card, IgnoresPointer = true });
        for (var i = -1; i <= 1; i++)
            bubble.Add(new Box { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Position = new(i * 10, 0), Size = new(6, 6), CornerRadius = 3, Fill = Style.Accent, IgnoresPointer = true });
        Badge = Add(new Box
        {
            Name = "unread", Anchor = new(1, 1), Pivot = new(0.5f, 0.5f), Position = new(-6, -6), Size = new(36, 36), CornerRadius = 18, Fill = GameColors.DARK_RED,
            IgnoresPointer = true, Visible = false,
        });
        Count = Badge.Add(new TextLabel
        {
            RelativeSizeAxes = Axes.Both, Size = System.Numerics.Vector2.One, FontSize = 22, Bold = true, TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        });
        Clicked += () => Open();
    }

    /// <summary>The unread badge; hidden while nothing is unread.</summary>
    public Box Badge { get; }

    public TextLabel Count { get; }

    /// <summary>The unread messages the badge counts.</summary>
    public int Unread { get; private set; }

    /// <summary>Opens the chat's drawer; false when the button is not shown.</summary>
    public bool Open()
    {
        if (!IsShown || game() is not { ID: { } id } open) return false;
        ChatDrawer.Show(this.Session(), open);
        _ = this.Session().Chats.Refresh(id);
        return true;
    }

    protected override void OnAttached() => this.Session().Chats.Changed += OnChanged;

    protected override void OnDetached() => this.Session().Chats.Changed -= OnChanged;

    public override void Update()
    {
        var current = game();
        Visible = current is { Players.Count: 2 } && available();
        if (current?.ID is not { } id || id == shownGame) return;
        shownGame = id;
        ShowUnread(id);
        _ = this.Session().Chats.Refresh(id);
    }

    private void OnChanged(string gameId)
    {
        if (gameId == shownGame) ShowUnread(gameId);
    }

    private void ShowUnread(string gameId)
    {
        Unread = this.Session().Chats.Unread(gameId);
        Badge.Visible = Unread > 0;
        Count.Text = Unread > 9 ? "9+" : Unread.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
