using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui;

/// <summary>
/// The one screen manager: shows one of the six screens at a time, making each fresh from its template and
/// sliding it in over the old one for 0.4 s, after which the old one goes (unless it is kept alive). Modals sit
/// above the screens on <see cref="Canvas"/>.
/// </summary>
public sealed class UIManager
{
    private static UIManager? instance;
    private static Element? keepAlive;

    private readonly Element layer;
    private readonly Func<Element>[] screens;
    private Element currentScreen;

    private UIManager(Element canvas, Func<Element>[] screens, Element loginScreen)
    {
        Canvas = canvas;
        this.screens = screens;
        layer = canvas;
        currentScreen = loginScreen;
        if (loginScreen.Parent is null) layer.Add(loginScreen);
    }

    /// <summary>The root surface: screens and modals live on it.</summary>
    public static Element Canvas { get; private set; } = new();

    public static GameScreen CurrentOpenedScreen { get; private set; }

    public static GameScreen LastOpenedScreen { get; private set; }

    /// <summary>A one-shot request: the next switch to the open screen makes a fresh instance of it.</summary>
    public static bool ShouldReplaceScreen { get; set; }

    /// <summary>The screen object shown now.</summary>
    public static Element Current => Instance.currentScreen;

    private static UIManager Instance => instance ?? throw new InvalidOperationException("UIManager.Create has not been called");

    /// <summary>
    /// Starts the manager on <paramref name="canvas"/> with the screen table (one factory per <see cref="GameScreen"/>,
    /// in order) and the sign-in screen that is already shown.
    /// </summary>
    public static void Create(Element canvas, Func<Element>[] screens, Element loginScreen)
    {
        if (screens.Length != Enum.GetValues<GameScreen>().Length) throw new ArgumentException("One screen factory per screen is needed", nameof(screens));
        keepAlive = null;
        ShouldReplaceScreen = false;
        CurrentOpenedScreen = GameScreen.Login;
        LastOpenedScreen = GameScreen.Login;
        instance = new UIManager(canvas, screens, loginScreen);
    }

    public static Element SwitchTo(GameScreen screenName, bool backDirection) => Instance.SwitchScreen(screenName, backDirection);

    public static Element SwitchTo<T>(GameScreen screenName, T param, bool backDirection)
    {
        var screen = Instance.SwitchScreen(screenName, backDirection);
        Find<IGameScreen<T>>(screen).OnGetParameters(param);
        return screen;
    }

    public static Element SwitchTo<T1, T2>(GameScreen screenName, T1 param, T2 param2, bool backDirection)
    {
        var screen = Instance.SwitchScreen(screenName, backDirection);
        Find<IGameScreen<T1, T2>>(screen).OnGetParameters(param, param2);
        return screen;
    }

    public static Element SwitchTo<T1, T2, T3>(GameScreen screenName, T1 param, T2 param2, T3 param3, bool backDirection)
    {
        var screen = Instance.SwitchScreen(screenName, backDirection);
        Find<IGameScreen<T1, T2, T3>>(screen).OnGetParameters(param, param2, param3);
        return screen;
    }

    /// <summary>Keeps the current screen alive through the next switch (the sign-in screen finishing behind home).</summary>
    public static void KeepCurrentAlive() => keepAlive = Instance.currentScreen;

    /// <summary>Ends the kept-alive screen after <paramref name="seconds"/> (0: at once) and forgets it.</summary>
    public static void DestroyCurrentAlive(double seconds)
    {
        if (keepAlive is not { } screen) return;
        keepAlive = null;
        if (seconds <= 0) screen.RemoveFromParent();
        else Canvas.After(seconds, screen.RemoveFromParent);
    }

    /// <summary>A display whose height is at most 1.64 times its width.</summary>
    public static bool IsTablet() => IsTablet(Canvas.Root?.WindowSize ?? new Vector2(1080, 1920));

    public static bool IsTablet(Vector2 display) => display.Y / display.X <= 1.64f;

    private Element SwitchScreen(GameScreen screenName, bool backDirection)
    {
        if (screenName == CurrentOpenedScreen && !ShouldReplaceScreen) return currentScreen;
        ShouldReplaceScreen = false;
        (currentScreen as IGameScreenManaged ?? FindOrNull<IGameScreenManaged>(currentScreen))?.OnScreenLeave();
        LastOpenedScreen = CurrentOpenedScreen;
        CurrentOpenedScreen = screenName;

        var old = currentScreen;
        var fresh = screens[(int)screenName]();
        fresh.RelativeSizeAxes = Axes.Both;
        fresh.Size = Vector2.One;
        var at = old.Parent == layer ? layer.Children.ToList().IndexOf(old) + 1 : layer.Children.Count;
        layer.Insert(at, fresh);

        // Slide in by one full width: from the right going forward, from the left going back.
        var width = Canvas.Root?.ReferenceSize.X ?? 1080;
        fresh.Position = new Vector2(backDirection ? -width : width, fresh.Position.Y);
        fresh.SlideToX(0, Style.SlideSeconds);

        // The canvas owns the removal: it outlives both screens, even if the new one is left within the slide.
        if (!ReferenceEquals(keepAlive, old)) Canvas.After(Style.SlideSeconds, old.RemoveFromParent);
        currentScreen = fresh;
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
