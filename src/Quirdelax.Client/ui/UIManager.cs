using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;
using Quirdelax.Toolkit.Screens;

namespace Quirdelax.Client.Ui;

/// <summary>
/// A session's screen manager: shows one screen at a time on the session's screen stack, making
/// each fresh from its template and sliding it in over the old one for 0.4 s, after which the old one goes
/// (unless it is kept alive).
/// </summary>
public sealed class UIManager
{
    private static readonly ILogger Log = ClientLog.For("Screens");

    private readonly ClientSession session;
    private readonly ScreenStack stack;
    private readonly IReadOnlyList<Func<Element>> screens;
    private Element? keepAlive;

    /// <param name="screens">One factory per <see cref="GameScreen"/>, in order.</param>
    public UIManager(ClientSession session, ScreenStack stack, IReadOnlyList<Func<Element>> screens)
    {
        if (screens.Count != Enum.GetValues<GameScreen>().Length) throw new ArgumentException("One screen factory per screen is needed", nameof(screens));
        this.session = session;
        this.stack = stack;
        this.screens = screens;
    }

    public GameScreen CurrentOpenedScreen { get; private set; } = GameScreen.Login;

    public GameScreen LastOpenedScreen { get; private set; } = GameScreen.Login;

    /// <summary>A one-shot request: the next switch to the open screen makes a fresh instance of it.</summary>
    public bool ShouldReplaceScreen { get; set; }

    /// <summary>The screen object shown now.</summary>
    public Element Current => stack.Current ?? throw new InvalidOperationException("No screen is shown yet");

    /// <summary>Shows the sign-in screen, the first of the session.</summary>
    internal void Begin(Element loginScreen)
    {
        loginScreen.RelativeSizeAxes = Axes.Both;
        loginScreen.Size = Vector2.One;
        stack.Push(loginScreen);
    }

    public Element SwitchTo(GameScreen screenName, bool backDirection) => SwitchScreen(screenName, backDirection);

    public Element SwitchTo<T>(GameScreen screenName, T param, bool backDirection)
    {
        var screen = SwitchScreen(screenName, backDirection);
        Find<IGameScreen<T>>(screen).OnGetParameters(param);
        return screen;
    }

    public Element SwitchTo<T1, T2>(GameScreen screenName, T1 param, T2 param2, bool backDirection)
    {
        var screen = SwitchScreen(screenName, backDirection);
        Find<IGameScreen<T1, T2>>(screen).OnGetParameters(param, param2);
        return screen;
    }

    public Element SwitchTo<T1, T2, T3>(GameScreen screenName, T1 param, T2 param2, T3 param3, bool backDirection)
    {
        var screen = SwitchScreen(screenName, backDirection);
        Find<IGameScreen<T1, T2, T3>>(screen).OnGetParameters(param, param2, param3);
        return screen;
    }

    /// <summary>Keeps the current screen alive through the next switch (the sign-in screen finishing behind home).</summary>
    public void KeepCurrentAlive() => keepAlive = stack.Current;

    /// <summary>Ends the kept-alive screen after <paramref name="seconds"/> (0: at once) and forgets it.</summary>
    public void DestroyCurrentAlive(double seconds)
    {
        if (keepAlive is not { } screen) return;
        keepAlive = null;
        if (ReferenceEquals(stack.Current, screen)) return; // still shown: not the kept one any more
        if (seconds <= 0) screen.RemoveFromParent();
        else stack.After(seconds, screen.RemoveFromParent);
    }

    /// <summary>A display whose height is at most 1.64 times its width.</summary>
    public bool IsTablet() => IsTablet(session.Host.Root.WindowSize);

    public static bool IsTablet(Vector2 display) => display.Y / display.X <= 1.64f;

    private Element SwitchScreen(GameScreen screenName, bool backDirection)
    {
        if (screenName == CurrentOpenedScreen && !ShouldReplaceScreen && stack.Current is { } shown) return shown;
        ShouldReplaceScreen = false;
        if (stack.Current is { } leaving) FindOrNull<IGameScreenManaged>(leaving)?.OnScreenLeave();
        LastOpenedScreen = CurrentOpenedScreen;
        CurrentOpenedScreen = screenName;

        var fresh = screens[(int)screenName]();
        fresh.RelativeSizeAxes = Axes.Both;
        fresh.Size = Vector2.One;
        var kept = keepAlive is not null && ReferenceEquals(keepAlive, stack.Current);
        stack.Replace(fresh, Style.SlideSeconds, keepOld: kept);

        // Slide in by one full width: from the right going forward, from the left going back.
        var width = session.Host.Root.ReferenceSize.X;
        fresh.Position = new Vector2(backDirection ? -width : width, fresh.Position.Y);
        fresh.SlideToX(0, Style.SlideSeconds, () => Log.LogInformation("Screen in place: {Screen}", screenName)); // its controls are where they are drawn
        return fresh;
    }

    private static T Find<T>(Element screen) where T : class =>
        FindOrNull<T>(screen) ?? throw new InvalidOperationException($"The screen {screen} takes no parameters of that kind");

    private static T? FindOrNull<T>(Element element) where T : class
    {
        if (element is T found) return found;
        foreach (var child in element.Children)
            if (FindOrNull<T>(child) is { } inner) return inner;
        return null;
    }
}
