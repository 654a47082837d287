namespace Quirdelax.Client.Ui;

/// <summary>A screen that plays by keyboard too: it is handed the typing and keys nothing else on screen took.</summary>
public interface IScreenKeys
{
    bool OnScreenText(string text);
    bool OnScreenKey(Toolkit.Input.Key key);
}
