namespace Quirdelax.Client.Ui;

/// <summary>
/// The back key (Escape) as the frame sees it: raised by the host before the frame's update, cleared after.
/// Screens look at it in tree order before the modals above them, so a modal that closes itself on the key
/// is still open when the screen beneath checks, and the key never acts twice.
/// </summary>
public static class BackKey
{
    public static bool PressedThisFrame { get; private set; }

    public static void Press() => PressedThisFrame = true;

    public static void EndFrame() => PressedThisFrame = false;
}
