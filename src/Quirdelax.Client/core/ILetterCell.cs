namespace Quirdelax.Client.Core;

/// <summary>A board cell as far as word texts are concerned: the letter it holds.</summary>
public interface ILetterCell
{
    char Letter { get; }
}
