using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Home;

/// <summary>The player's coins.</summary>
public sealed class Coins : Element
{
    public Coins()
    {
        Size = new(260, 90);
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Card, CornerRadius = 45 });
        Add(new Box { Position = new(18, 18), Size = new(54, 54), Fill = Board.GameColors.ORANGE, CornerRadius = 27 }); // the coin
        txtCoinAmount = Add(new TextLabel { Position = new(80, 0), Size = new(160, 90), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center });
    }

    public TextLabel txtCoinAmount { get; }

    protected override void OnAttached() => SetCoins();

    public void SetCoins() => txtCoinAmount.Text = (GameManager.Player?.Coins ?? 0).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The player's level and the stars of progress within it.</summary>
public sealed class PlayerLevelInfo : Element
{
    public PlayerLevelInfo()
    {
        Size = new(300, 100);
        level = Add(new TextLabel { Size = new(300, 50), FontSize = Style.SmallSize, TextColour = Style.Card });
        Stars = Add(new StarsItem { Position = new(0, 52) });
        txtLevel = new Localization.UIText(level);
    }

    private readonly TextLabel level;

    public Localization.UIText txtLevel { get; }

    public StarsItem Stars { get; }

    public string LevelText => level.Text;

    protected override void OnAttached() => SetLevel();

    public void SetLevel()
    {
        var player = GameManager.Player ?? new Player();
        Stars.SetSteps(player.Level);
        txtLevel.Translate("level", [player.GetLevel().ToString(CultureInfo.InvariantCulture)]);
    }
}

/// <summary>The shared screen header: the player's name, coins and level, following player updates.</summary>
public sealed class Header : Element
{
    public Header()
    {
        RelativeSizeAxes = Axes.X;
        Size = new(1, 260);
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Accent });
        txtName = Add(new TextLabel { Position = new(60, 50), Size = new(640, 80), FontSize = Style.HeadingSize, Bold = true, TextColour = Style.Card });
        Level = Add(new PlayerLevelInfo { Position = new(60, 140) });
        CoinCounter = Add(new Coins { Anchor = new(1, 0), Pivot = new(1, 0), Position = new(-60, 60) });
    }

    public TextLabel txtName { get; }
    public Coins CoinCounter { get; }
    public PlayerLevelInfo Level { get; }

    protected override void OnAttached()
    {
        txtName.Text = UTFManager.filter(GameManager.Player?.Name ?? "");
        GameManager.OnPlayerUpdate += OnPlayer;
    }

    protected override void OnDetached() => GameManager.OnPlayerUpdate -= OnPlayer;

    private void OnPlayer(Player _)
    {
        CoinCounter.SetCoins();
        Level.SetLevel();
    }
}
