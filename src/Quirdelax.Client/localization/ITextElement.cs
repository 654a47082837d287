using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Localization;

/// <summary>The on-screen text element a text component drives.</summary>
public interface ITextElement
{
    string Text { get; set; }
    Color Color { get; set; }
    bool Visible { get; set; }
}
