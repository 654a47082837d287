using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Resign;

/// <summary>
/// A game screen's way to give the game up: a small flag with its caption, which asks first
/// (<see cref="ResignModal"/>). Shown only while the game is still on; F8 presses it.
/// </summary>
public sealed class ResignButton : Button
{
    private const float FlagWidth = 44;

    private readonly Func<Game?> game;
    private readonly Color ink;

    /// <param name="onHeader">In a screen's accent header (light on dark), else on the light screen.</param>
    /// <param name="game">The screen's game as it stands now.</param>
    public ResignButton(bool onHeader, Func<Game?> game, Vector2 size)
    {
        this.game = game;
        Name = "resign";
        Size = size;
        CornerRadius = size.Y / 2;
        ink = onHeader ? Style.Card : Style.SoftInk;
        Fill = onHeader ? new Color(0, 0, 0, 40) : Style.Card;
        if (!onHeader)
        {
            Outline = GameColors.DISABLED_BG;
            OutlineThickness = Style.OutlineThickness;
        }
        Add(new LocalizedLabel("resign")
        {
            Position = new(size.Y / 2 + FlagWidth, 0), RelativeSizeAxes = Axes.Y, Size = new(size.X - size.Y - FlagWidth, 1),
            FontSize = Style.SmallSize, Bold = true, TextColour = ink, HorizontalAlign = TextAlign.Center, IgnoresPointer = true,
        });
        Clicked += Ask;
    }

    protected override void OnAttached()
    {
        var localization = this.Session().Localization;
        Tooltip = () => localization.Translate("resign_button");
    }

    /// <summary>Shows the control while <paramref name="current"/> can still be given up.</summary>
    public void Follow(Game? current) => Visible = current is { } g && !g.IsFinished();

    /// <summary>Opens the confirmation for the screen's game, if it is still on.</summary>
    public void Ask()
    {
        if (game() is { } current && !current.IsFinished()) ResignModal.Init(this.Session(), current);
    }

    /// <summary>A flag on its pole, left of the caption.</summary>
    protected override void DrawSelf(DrawContext context)
    {
        base.DrawSelf(context);
        var r = WorldRect;
        var unit = r.Height / Size.Y; // the reference units' size on screen
        var left = r.X + (Size.Y / 2 - 4) * unit;
        var top = r.Y + r.Height * 0.22f;
        var bottom = r.Y + r.Height * 0.78f;
        context.Line(new(left, top), new(left, bottom), ink, 5 * unit);
        context.FillRect(new Rect(left, top, 34 * unit, (bottom - top) * 0.55f), ink, 3 * unit);
    }
}
