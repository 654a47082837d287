namespace Quirdelax.Client.Localization;

/// <summary>The flag picture shown for a language code.</summary>
public sealed record LanguageFlag(string key, string flagImage);
