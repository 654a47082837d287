using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.NewGame;

/// <summary>One friend in the new-game list: name, level, stars and last play; a tap starts or reopens the game with them.</summary>
public sealed class PlayerItem : Button
{
    private static readonly ILogger Log = ClientLog.For(nameof(PlayerItem));

    /// <summary>A friend who has not played for this long is shown greyed out.</summary>
    public const long InactiveMilliseconds = 2_419_200_000;

    /// <summary>Level colours, by level modulo four.</summary>
    public static readonly Color[] colors =
    [
        GameColors.HexColor("#82bc16"), GameColors.HexColor("#f27a2a"), GameColors.HexColor("#31b5da"), GameColors.HexColor("#e40fd9"),
    ];

    private readonly TextLabel level;
    private readonly Box levelDot;
    private readonly ImageView avatar;

    public PlayerItem()
    {
        RelativeSizeAxes = Axes.X;
        Size = new(1, 190);
        Fill = GameColors.WHITE;
        CornerRadius = Style.CardRadius;
        avatar = Add(new ImageView { Position = new(30, 25), Size = new(140, 140), CornerRadius = 70 });
        playerName = Add(new TextLabel { Position = new(200, 26), Size = new(600, 64), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink });
        // The level's colour is a dot beside it: the bright level colours are too faint for text on white.
        levelDot = Add(new Box { Position = new(202, 104), Size = new(26, 26), CornerRadius = 13 });
        level = Add(new TextLabel { Position = new(240, 92), Size = new(300, 50), FontSize = Style.SmallSize, Bold = true, TextColour = Style.Ink });
        var lastPlay = Add(new TextLabel { Position = new(200, 138), Size = new(640, 44), FontSize = 30, TextColour = GameColors.DARK_GRAY });
        stars = Add(new StarsItem { Anchor = new(1, 0.5f), Pivot = new(1, 0.5f), Position = new(-40, 0) });
        disabledBackground = Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = new Color(200, 200, 200, 110), CornerRadius = Style.CardRadius, Visible = false });
        playerLevel = new Localization.UIText(level);
        playerLastPlay = new Localization.UIText(lastPlay);
        Clicked += Open;
    }

    /// <summary>The friend; set by the list before the item is shown.</summary>
    public Player Player { get; set; } = new();

    public TextLabel playerName { get; }
    public Localization.UIText playerLevel { get; }
    public Localization.UIText playerLastPlay { get; }
    public StarsItem stars { get; }
    public Box disabledBackground { get; }

    public string LevelText => level.Text;
    public Color LevelColour => levelDot.Fill;

    protected override void OnAttached()
    {
        var session = this.Session();
        Name = "friend " + Player.ID;
        playerName.Text = UTFManager.filter(Player.Name ?? "");
        var number = Player.GetLevel();
        levelDot.Fill = colors[((number % 4) + 4) % 4];
        playerLevel.Translate("level", [number.ToString(CultureInfo.InvariantCulture)]);
        stars.SetSteps(Player.Level);
        playerLastPlay.Translate("last_time_played", [session.Localization.GetFormattedDateText(Player.LastPlayed).ToLowerInvariant()]);
        disabledBackground.Visible = false;
        var now = session.Localization.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (now - Player.LastPlayed >= InactiveMilliseconds) disabledBackground.Visible = true;
        new AvatarHandler(avatar).SetAvatar(Player);
    }

    /// <summary>Starts a game with the friend, or offers the one already running; one request at a time with the rest of its screen.</summary>
    public async void Open()
    {
        var session = this.Session();
        await Requests.Send(async () =>
        {
            var loading = LoadingModal.Show(session, "creating_game");
            try
            {
                var game = await session.QuirdelaxAPI.CreateFriendGame(Player.ID ?? "", null);
                if (game.Created)
                {
                    GameController.SwitchScreen(session, game);
                    session.AnalyticsActions.AddEvent(AnalyticsActions.NEW_GAME);
                }
                else ActiveGameModal.Init(session, game);
                loading.Close();
            }
            catch (Exception e)
            {
                loading.SetError("error_creating_game", e);
                Log.LogError("Could not create game {Message}", e.Message);
            }
        });
    }

    /// <summary>The new-game screen's requests; a row outside that screen has its own.</summary>
    private RequestGate Requests
    {
        get
        {
            for (var e = Parent; e is not null; e = e.Parent)
                if (e is NewGameScreen screen) return screen.Requests;
            return ownRequests ??= new RequestGate(this);
        }
    }

    private RequestGate? ownRequests;
}
