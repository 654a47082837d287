using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Core;

/// <summary>How screens, modals and their parts reach their session: through the tree they are attached to.</summary>
public static class SessionLookup
{
    /// <summary>The session of the window this element is shown in.</summary>
    /// <exception cref="InvalidOperationException">The element is not on a session's tree (yet).</exception>
    public static ClientSession Session(this Element element) => element.GetService<ClientSession>();
}
