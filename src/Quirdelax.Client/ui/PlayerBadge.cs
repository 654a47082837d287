using System.Numerics;
using Quirdelax.Client.Model;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui;

/// <summary>
/// Where one part of a <see cref="PlayerBadge"/> lies in it. The part is anchored and pivoted at the same
/// point of the badge and of itself, and a text part is aligned to that side: 0 left, 0.5 centre, 1 right.
/// </summary>
public readonly record struct BadgeSpot(float Side, Vector2 Position, Vector2 Size);

/// <summary>How a text part of a <see cref="PlayerBadge"/> is drawn.</summary>
public readonly record struct BadgeText(BadgeSpot Spot, float FontSize, bool Bold, Color Colour);

/// <summary>
/// One player's block: a round avatar, the name and the points, placed as the screen that shows it wants.
/// The screen places the badge itself and fills its texts; <see cref="ShowPlayer"/> shows a player's name and avatar.
/// </summary>
public sealed class PlayerBadge : Element
{
    /// <param name="nameKey">A translation key the name shows instead of a player's name.</param>
    public PlayerBadge(BadgeSpot avatar, BadgeText name, BadgeText points, string? nameKey = null)
    {
        Name = "player badge";
        var avatarView = Add(new ImageView
        {
            Anchor = Corner(avatar.Side), Pivot = Corner(avatar.Side), Position = avatar.Position, Size = avatar.Size, CornerRadius = avatar.Size.X / 2,
        });
        NameLabel = Add(Text(nameKey is null ? new TextLabel() : new LocalizedLabel(nameKey), name));
        PointsLabel = Add(Text(new TextLabel(), points));
        Avatar = new AvatarHandler(avatarView);
        PlayerName = new Localization.UIText(NameLabel);
        Points = new Localization.UIText(PointsLabel);
    }

    public TextLabel NameLabel { get; }
    public TextLabel PointsLabel { get; }
    public AvatarHandler Avatar { get; }
    public Localization.UIText PlayerName { get; }
    public Localization.UIText Points { get; }

    /// <summary>The player's name, without the characters the fonts cannot draw, and avatar.</summary>
    public void ShowPlayer(Player? player)
    {
        if (player is null) return;
        PlayerName.SetValue(UTFManager.filter(player.Name ?? ""));
        Avatar.SetAvatar(player);
    }

    private static Vector2 Corner(float side) => new(side, 0);

    private static TextLabel Text(TextLabel label, BadgeText look)
    {
        label.Anchor = label.Pivot = Corner(look.Spot.Side);
        label.Position = look.Spot.Position;
        label.Size = look.Spot.Size;
        label.FontSize = look.FontSize;
        label.Bold = look.Bold;
        label.TextColour = look.Colour;
        label.HorizontalAlign = look.Spot.Side switch { 0 => TextAlign.Start, 1 => TextAlign.End, _ => TextAlign.Center };
        return label;
    }
}
