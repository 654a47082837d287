using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Help;

/// <summary>One page of How to play: its heading and text (translation keys, the text with its values) and its picture.</summary>
public sealed record HelpStep(string TitleKey, string TextKey, string[] Values, Func<Element> Picture);
