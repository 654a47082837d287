/*
 * Shows the session player's level as translated text above a row of stars. SetLevel fills both,
 * once on attaching and again whenever the owner calls it, as Header does on player updates.
 */
using System.Globalization;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Home;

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
        // Before a player is known, a blank one supplies the values. The stars take the raw Level,
        // while the text takes GetLevel().
        var player = this.Session().GameManager.Player ?? new Player();
        Stars.SetSteps(player.Level);
        txtLevel.Translate("level", [player.GetLevel().ToString(CultureInfo.InvariantCulture)]);
    }
}
