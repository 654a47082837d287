namespace Quirdelax.Client.Localization;

/// <summary>Application text resources loaded by name ("locale_es", "date_en", "scores_pt").</summary>
public interface ITextResources
{
    /// <summary>The resource's text, or null when there is no such resource.</summary>
    string? Load(string name);
}
