using Microsoft.Extensions.Logging;
using Quirdelax.Desktop.Platform;
using Raylib_cs;

namespace Quirdelax.Desktop.Window;

/// <summary>Gives the open window the game's icon, the one its launcher shows.</summary>
public static class WindowIcon
{
    private const int Size = 64; // the window manager scales it for the title bar and the task switcher

    public static void Apply(ILogger log)
    {
        var image = Raylib.LoadImageFromMemory(".png", AppIcon.Png(Size));
        if (image.Width <= 0)
        {
            log.LogWarning("The window's icon could not be made");
            return;
        }
        Raylib.SetWindowIcon(image); // the window keeps its own copy
        Raylib.UnloadImage(image);
    }
}
