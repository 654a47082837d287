using Quirdelax.Client.Core;
using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>
/// A layer of the platform's own (an ad, the store's sheet) over everything the game shows, its modals
/// included. While shown it takes all input and the back key, so nothing beneath closes under it.
/// </summary>
public abstract class PlatformLayer : Element
{
    protected PlatformLayer()
    {
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        CapturesAllInput = true;
    }

    /// <summary>Whether the layer is on its way out (or gone).</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Puts <paramref name="layer"/> above everything on <paramref name="surface"/> (the window's root), fading in.</summary>
    protected static T Show<T>(Element surface, T layer) where T : PlatformLayer
    {
        surface.Add(layer);
        layer.Alpha = 0;
        layer.FadeTo(1, Style.ModalSeconds);
        return layer;
    }

    /// <summary>Fades the layer out and removes it; the screen beneath answers again at once.</summary>
    protected void Hide()
    {
        if (IsClosing) return;
        IsClosing = true;
        CapturesAllInput = false;
        this.FadeTo(0, Style.ModalSeconds, RemoveFromParent);
    }

    public override bool OnBackKey()
    {
        if (!IsClosing) OnBack();
        return true;
    }

    /// <summary>What the back key does on this layer.</summary>
    protected abstract void OnBack();
}
