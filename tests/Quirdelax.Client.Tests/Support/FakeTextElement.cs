/*
 * Holds text, colour and visibility as plain properties, so tests can read back what was set.
 */
using Quirdelax.Client.Localization;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Tests.Support;

public sealed class FakeTextElement : ITextElement
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.Black;
    public bool Visible { get; set; } = true;
}
