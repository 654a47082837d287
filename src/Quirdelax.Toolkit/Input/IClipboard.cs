namespace Quirdelax.Toolkit.Input;

/// <summary>
/// The host's clipboard, as a service on the tree's root: text fields copy and cut into it. Without one set,
/// copying does nothing and cutting leaves the text alone.
/// </summary>
public interface IClipboard
{
    void Write(string text);
}
