using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Toasts;

/// <summary>
/// Keeps the toasts off the screen's controls: while any toast is in the tray, the screens shrink towards the
/// bottom of the window, whole and still usable, and leave the toasts a band of their own at the top. They grow
/// back once the last toast has gone.
/// </summary>
public sealed class ToastBand(Element screens)
{
    private static readonly ILogger Log = ClientLog.For("Toasts");

    public const double Seconds = 0.2;

    /// <summary>Room under the lowest toast, so its shadow stays in the band too.</summary>
    public const float Margin = 30;

    private float shownHeight;

    /// <summary>The band's height now asked for, in reference units (0 without toasts).</summary>
    public float Height { get; private set; }

    /// <summary>Follows the tray: its top and the height of the toasts it holds, leaving ones included.</summary>
    public void Follow(float trayTop, float toastsHeight, float windowHeight)
    {
        Height = toastsHeight <= 0 ? 0 : trayTop + toastsHeight + Margin;
        if (Height == shownHeight || windowHeight <= 0) return;
        shownHeight = Height;
        var scale = Math.Clamp((windowHeight - Height) / windowHeight, 0.1f, 1f);
        if (scale < 1 && !screens.Clip) Log.LogInformation("The screens make room for toasts");
        screens.Anchor = screens.Pivot = new(0.5f, 1); // shrinks towards the bottom centre
        screens.Clip = true; // a screen sliding in stays inside the shrunk area
        screens.ScaleTo(new Vector2(scale), Seconds, () =>
        {
            screens.Clip = screens.Scale != Vector2.One;
            if (!screens.Clip) Log.LogInformation("The screens are whole again");
        });
    }
}
