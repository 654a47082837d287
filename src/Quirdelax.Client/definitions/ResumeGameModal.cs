using System.Globalization;
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// A paused round: resume it for its cost in coins (not offered without enough of them), finish it as it
/// stood at the pause, or give the whole game up (which asks again). A click outside or the back key closes it and
/// nothing else happens.
/// </summary>
public sealed class ResumeGameModal : BaseModal
{
    private Action<int>? onResume;
    private Action? onFinish;
    private Action? onResign;
    private DefinitionState state = new();

    /// <param name="resign">Gives the game up; null where the modal does not offer it.</param>
    public static ResumeGameModal Init(ClientSession session, Action<int> onResume, Action onFinish, DefinitionState state, Action? resign = null) =>
        Open(session, new ResumeGameModal { onResume = onResume, onFinish = onFinish, onResign = resign, state = state, Name = "resume round modal", RelativeSizeAxes = Axes.X, Size = new(1, 0) });

    /// <summary>The coins resuming takes: 1 after the first pause of the round, 3 after any other.</summary>
    public int cost => state.CalculateTotalCost();

    public Button resumeBtn { get; private set; } = null!;
    public TextLabel txtCost { get; private set; } = null!;
    public TextLabel txtCurrentCoins { get; private set; } = null!;

    protected override void OnAttached()
    {
        if (Children.Count > 0) return;
        var session = this.Session();
        var coins = session.GameManager.Player?.Coins ?? 0;
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title("resume_round_title"));
        txtCost = content.Add(Widgets.Message(new TextLabel { Name = "cost", Bold = true }));
        new UIText(txtCost).TranslateCount("resume_cost", cost);
        txtCurrentCoins = content.Add(Widgets.Message(new TextLabel { Name = "coins" }));
        new UIText(txtCurrentCoins).TranslateCount("coins_you_have", coins);
        resumeBtn = content.Add(Widgets.Button("resume", Resume));
        resumeBtn.Enabled = coins >= cost;
        content.Add(Widgets.Button("finish_round", Finish, primary: false));
        if (onResign is not null) content.Add(Widgets.Button("resign_game", Resign, primary: false));
    }

    /// <summary>The resign button: this modal gives way to the one that asks whether to give the game up.</summary>
    public void Resign()
    {
        Close();
        onResign?.Invoke();
    }

    protected override void Start()
    {
        base.Start();
        EnableClickOutside();
    }

    /// <summary>Enter resumes when the coins allow it.</summary>
    public override bool OnKey(Toolkit.Input.Key key)
    {
        if (key != Toolkit.Input.Key.Enter) return false;
        Resume();
        return true;
    }

    /// <summary>The resume button: the modal goes, then the round resumes for the cost shown.</summary>
    public void Resume()
    {
        if (!resumeBtn.Enabled) return;
        Close();
        onResume?.Invoke(cost);
    }

    /// <summary>The finish button: the modal goes, then the round ends as it stood.</summary>
    public void Finish()
    {
        Close();
        onFinish?.Invoke();
    }
}
