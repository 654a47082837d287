namespace Quirdelax.Toolkit.Screens;

/// <summary>
/// A screen's part in its stack: it is entered when it becomes the top, suspended while another screen is
/// pushed over it, resumed when that one goes, and left when it is popped or replaced. Every step is optional.
/// </summary>
public interface IScreen
{
    void OnEnter() { }
    void OnLeave() { }
    void OnSuspend() { }
    void OnResume() { }
}
