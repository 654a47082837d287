using System.Text;
using Microsoft.Extensions.Logging;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Input;
using Raylib_cs;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// Turns what Raylib saw in its last poll into the host's input: mouse, typed characters, keys, the back
/// key, paste, window size and focus. Called after every poll, since each poll forgets the one before.
/// </summary>
internal sealed class RaylibInput(ILogger logger)
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Tab, Key.Tab),
    ];

    private readonly StringBuilder typed = new();
    private System.Numerics.Vector2 mouse = new(float.NaN);
    private bool focused = true;
    private StickyMouseButton? sticky;
    private bool stickyTried;

    /// <summary>Hands the last poll's input to <paramref name="host"/>; answers how much of it should wake an idle window.</summary>
    public int Collect(IUiHost host)
    {
        var wake = 0;
        var router = host.Input;
        if (Raylib.IsWindowResized())
        {
            host.Root.SetWindowSize(new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            wake++;
        }
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            host.FocusChanged(nowFocused);
            wake++;
        }

        var at = Raylib.GetMousePosition();
        if (at != mouse)
        {
            mouse = at;
            router.PointerMove(at);
            // A held pointer drives what it holds; a resting one may come to rest on something with a tooltip.
            wake++;
        }
        if (!stickyTried)
        {
            stickyTried = true;
            sticky = StickyMouseButton.TryEnable();
            logger.LogInformation(sticky is null ? "Clicks within one poll: not seen (no GLFW to ask)" : "Clicks within one poll: seen through GLFW's sticky buttons");
        }
        var button = new PointerEdges(
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left),
            sticky?.PressedSinceAsked() ?? false); // asked after every poll, so it tells this poll's presses
        wake += button.Send(router, at);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) { router.Scroll(at, wheel); wake++; }

        // Raylib keeps characters and keys in separate queues; characters go first so that a word typed
        // and sent with Enter within one poll arrives in that order.
        typed.Clear();
        for (int c; (c = Raylib.GetCharPressed()) != 0;)
            if (System.Text.Rune.IsValid(c)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) { router.Text(typed.ToString()); wake++; }

        var control = Held(KeyboardKey.LeftControl, KeyboardKey.RightControl, KeyboardKey.LeftSuper, KeyboardKey.RightSuper);
        var shift = Held(KeyboardKey.LeftShift, KeyboardKey.RightShift);
        for (KeyboardKey key; (key = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null;)
        {
            // A modifier pressed earlier in the same poll counts as held even if it is already up again.
            if (key is KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftSuper or KeyboardKey.RightSuper) { control = true; continue; }
            if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) { shift = true; continue; }
            if (key == KeyboardKey.Escape) { router.Back(); wake++; }
            else if (key == KeyboardKey.F5) { router.KeyPress(Key.Refresh); wake++; } // not repeated while held
            else if (key == KeyboardKey.F2) { router.KeyPress(Key.Coins); wake++; }
            else if (key == KeyboardKey.F1) { router.KeyPress(Key.Help); wake++; }
            else if (key == KeyboardKey.F4) { router.KeyPress(Key.Chat); wake++; }
            else if (key == KeyboardKey.F8) { router.KeyPress(Key.Resign); wake++; }
            else if (key is KeyboardKey.F3 or KeyboardKey.Pause) { router.KeyPress(Key.Pause); wake++; } // a letter would be typed into the round
            else if (control && key is KeyboardKey.A or KeyboardKey.C or KeyboardKey.X)
            {
                router.KeyPress(key switch { KeyboardKey.A => Key.SelectAll, KeyboardKey.C => Key.Copy, _ => Key.Cut });
                wake++;
            }
            else if ((key == KeyboardKey.V && control) || (key == KeyboardKey.Insert && shift))
            {
                router.Paste(Raylib.GetClipboardText_() ?? "");
                wake++;
            }
            else if (Map(key) is { } mapped) { router.KeyPress(WithShift(mapped, shift)); wake++; }
        }
        foreach (var (raylibKey, key) in Keys)
            if (Raylib.IsKeyPressedRepeat(raylibKey)) { router.KeyPress(WithShift(key, shift)); wake++; } // held Backspace keeps deleting
        return wake;
    }

    /// <summary>Shift turns Tab back and makes the caret keys carry a text selection.</summary>
    private static Key WithShift(Key key, bool shift) => !shift ? key : key switch
    {
        Key.Tab => Key.BackTab,
        Key.Left => Key.SelectLeft,
        Key.Right => Key.SelectRight,
        Key.Home => Key.SelectHome,
        Key.End => Key.SelectEnd,
        _ => key,
    };

    private static bool Held(params ReadOnlySpan<KeyboardKey> keys)
    {
        foreach (var key in keys)
            if (Raylib.IsKeyDown(key)) return true;
        return false;
    }

    private static Key? Map(KeyboardKey key)
    {
        foreach (var (raylibKey, mapped) in Keys)
            if (raylibKey == key) return mapped;
        return null;
    }
}
