/*
 * Lays out a full-width band and keeps it in step with the session's player while attached. The
 * constructor stacks the labels, the level and coin parts and three buttons over a coloured box,
 * placing the right-hand ones from the top right corner. Attaching subscribes to OnPlayerUpdate
 * and detaching unsubscribes, so updates reach it only in between.
 */
using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Home;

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
        Add(new Help.HelpButton { Anchor = new(1, 0), Pivot = new(1, 0.5f), Position = new(-60 - 300 - 24, 105) }); // left of the coins
        Add(new Statistics.StatisticsButton { Anchor = new(1, 0), Pivot = new(1, 0), Position = new(-60, 164) }); // under the coins
        Add(new Glossary.GlossaryButton { Anchor = new(1, 0), Pivot = new(1, 0), Position = new(-60 - 300 - 24, 164) }); // left of the statistics
    }

    public TextLabel txtName { get; }
    public Coins CoinCounter { get; }
    public PlayerLevelInfo Level { get; }

    /// <summary>
    /// Only the name is written here, since PlayerLevelInfo fills itself in its own OnAttached.
    /// </summary>
    protected override void OnAttached()
    {
        ShowName();
        this.Session().GameManager.OnPlayerUpdate += OnPlayer;
    }

    protected override void OnDetached() => this.Session().GameManager.OnPlayerUpdate -= OnPlayer;

    /// <summary>
    /// The event's argument is ignored: ShowName and SetLevel read the player again from
    /// GameManager.
    /// </summary>
    private void OnPlayer(Player _)
    {
        ShowName();
        CoinCounter.SetCoins();
        Level.SetLevel();
    }

    /// <summary>
    /// Without a player the filter gets an empty string, so the label is still written.
    /// </summary>
    private void ShowName() => txtName.Text = UTFManager.filter(this.Session().GameManager.Player?.Name ?? "");
}
