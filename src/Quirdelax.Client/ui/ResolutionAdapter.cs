using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui;

/// <summary>A screen part that holds the game as the server last sent it (the word-board controller).</summary>
public interface IUpdatedGameHolder
{
    Game? UpdatedGame { get; }
}

/// <summary>
/// Adapts a game screen to tall, narrow displays (at least 1.9 times as tall as wide): the long header, the
/// board lower down, and, once the round is over, the area under the board in its place.
/// </summary>
public sealed class ResolutionAdapter : Element
{
    private readonly Element[] headers;
    private readonly Element? gameContainer;
    private readonly Element? bottomContainer;

    /// <param name="headers">Index 0 for long displays, 1 for the others.</param>
    public ResolutionAdapter(Element[] headers, Element? gameContainer, Element? bottomContainer = null)
    {
        this.headers = headers;
        this.gameContainer = gameContainer;
        this.bottomContainer = bottomContainer;
    }

    public static bool IsLongScreen(Element onScreen) => IsLongScreen(onScreen.Root?.WindowSize ?? new Vector2(1080, 1920));

    public static bool IsLongScreen(Vector2 display) => display.Y / display.X >= 1.9f;

    /// <summary>The player bar for this display: the first on a long screen, the second otherwise.</summary>
    public static T GetCompatiblePlayerBar<T>(Element onScreen, T[] bars) => IsLongScreen(onScreen) ? bars[0] : bars[1];

    protected override void OnAttached()
    {
        if (IsLongScreen(this))
        {
            if (headers.Length > 1)
            {
                headers[0].Visible = true;
                headers[1].Visible = false;
            }
            if (gameContainer is not null) gameContainer.Position = new Vector2(0, 80); // 80 units down
        }
        this.Session().GameManager.OnGameUpdate += OnGameUpdate;
        OnGameUpdate(null, "");
    }

    protected override void OnDetached() => this.Session().GameManager.OnGameUpdate -= OnGameUpdate;

    private void OnGameUpdate(Game? _, string __)
    {
        if (bottomContainer is null || Holder() is not { UpdatedGame: { } game }) return;
        if (game.IsFinished() || game.FinishedDefinitions(this.Session().GameManager.Me))
            bottomContainer.Position = new Vector2(0, IsLongScreen(this) ? 426 : 445);
    }

    private IUpdatedGameHolder? Holder()
    {
        var screen = this as Element;
        while (screen.Parent is { } parent && parent is not Toolkit.Screens.ScreenStack && parent.Parent is not null) screen = parent;
        return Find(screen);
    }

    private static IUpdatedGameHolder? Find(Element element)
    {
        if (element is IUpdatedGameHolder holder) return holder;
        foreach (var child in element.Children)
            if (Find(child) is { } found) return found;
        return null;
    }
}
