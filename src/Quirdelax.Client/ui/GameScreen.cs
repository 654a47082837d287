namespace Quirdelax.Client.Ui;

/// <summary>The screens; the value is the index into the screen table.</summary>
public enum GameScreen
{
    Login = 0,
    Home = 1,
    Settings = 2,
    NewGame = 3,
    Board = 4,
    WordBoard = 5,
    Statistics = 6,
    Glossary = 7,
}

/// <summary>A screen that wants to know when it is being left.</summary>
public interface IGameScreenManaged
{
    void OnScreenLeave();
}

public interface IGameScreen<in T> : IGameScreenManaged
{
    void OnGetParameters(T param);
}

public interface IGameScreen<in T1, in T2> : IGameScreenManaged
{
    void OnGetParameters(T1 param, T2 param2);
}

public interface IGameScreen<in T1, in T2, in T3> : IGameScreenManaged
{
    void OnGetParameters(T1 param, T2 param2, T3 param3);
}
