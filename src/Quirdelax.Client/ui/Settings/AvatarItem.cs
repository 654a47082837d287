using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Settings;

/// <summary>One avatar to choose: a built-in picture or the account picture, ringed and ticked while chosen.</summary>
public sealed class AvatarItem : Button
{
    private static readonly ILogger Log = ClientLog.For(nameof(AvatarItem));

    public AvatarItem()
    {
        Name = "avatar item";
        Size = new(172, 172);
        CornerRadius = 86;
        Fill = Style.Background;
        avatar = Add(new ImageView { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(152, 152), CornerRadius = 76 });
        selected = Add(new Element { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Visible = false });
        selected.Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = new Color(0, 0, 0, 0), CornerRadius = 86, Outline = Style.Accent, OutlineThickness = 10 });
        selected.Add(new SelectionMark { Anchor = new(1, 0), Pivot = new(1, 0), Size = new(56, 56) });
        Clicked += () => Select(false);
    }

    /// <summary>The selection mark.</summary>
    public Element selected { get; }

    public ImageView avatar { get; }

    /// <summary>Index of the built-in picture; 0 for the account picture.</summary>
    public int _avatarIndex { get; private set; }

    public bool IsSelected => selected.Visible;

    /// <summary>Raised when the player picks this item, with its picture index.</summary>
    public event Action<AvatarItem, int>? OnAvatarChanged;

    public void SetTexture(string? texture, int avatarIndex)
    {
        avatar.Picture = texture;
        _avatarIndex = avatarIndex;
    }

    /// <summary>Shows the picture at <paramref name="url"/> once downloaded; until then (or if it fails) what is shown stays.</summary>
    public void SetUrl(string url)
    {
        try
        {
            new AvatarHandler(avatar).DownloadInto(url);
        }
        catch (ArgumentException e)
        {
            Log.LogError("{Message}", e.Message);
        }
    }

    /// <summary>Marks the item; a preselection (<paramref name="isDefault"/>) raises no event.</summary>
    public void Select(bool isDefault)
    {
        if (selected.Visible) return;
        selected.Visible = true;
        if (!isDefault) OnAvatarChanged?.Invoke(this, _avatarIndex);
    }

    public void UnSelect() => selected.Visible = false;
}
