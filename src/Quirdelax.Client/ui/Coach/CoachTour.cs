using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Coach;

/// <summary>
/// A few coach marks shown one after the other over a screen, the first the player is not past yet. A mark
/// shows while the screen is ready for it (<see cref="ready"/>) and no modal is open; it goes when the player
/// does what it says or presses its "Got it". Every mark passed is kept in the profile's preferences, so a tour
/// is never shown again once done; the back key dismisses the rest of it. It lies at the screen's corner with no
/// size of its own, so its card is placed in the screen's units, and takes no touches but its card's button.
/// </summary>
public sealed class CoachTour : Element
{
    private const float Margin = 24;

    private readonly IReadOnlyList<CoachStep> steps;
    private readonly Func<bool> ready;
    private readonly CoachCard card;
    private ClientSession? session;
    private int current = -1;
    private Func<bool>? done;

    public CoachTour(string id, Func<bool> ready, params IReadOnlyList<CoachStep> steps)
    {
        Id = id;
        this.ready = ready;
        this.steps = steps;
        Name = "coach " + id;
        card = Add(new CoachCard(Next) { Visible = false });
    }

    /// <summary>The tour's name in the preferences.</summary>
    public string Id { get; }

    public CoachCard Card => card;

    /// <summary>The index of the mark on screen now, or null while none shows.</summary>
    public int? Showing => card.IsShown ? current : null;

    /// <summary>Whether the player is past every mark of the tour.</summary>
    public bool IsDone => session is { } s && CoachProgress.StepsDone(s.LocalPreferences, Id) >= steps.Count;

    protected override void OnAttached() => session = this.Session();

    public override void Update()
    {
        if (session is not { } s) return;
        if (!s.CoachMarks || IsDone)
        {
            card.Visible = false;
            return;
        }
        var stepsDone = CoachProgress.StepsDone(s.LocalPreferences, Id);
        if (current != stepsDone)
        {
            current = stepsDone;
            done = null;
        }
        if (done is { } isDone && isDone())
        {
            Pass();
            return;
        }
        var target = steps[current].Target();
        if (!ready() || s.Modals.IsContentOpen || target is not { IsShown: true })
        {
            card.Visible = false;
            return;
        }
        if (done is null)
        {
            done = steps[current].Arm();
            card.SetText(steps[current].TextKey);
        }
        var origin = WorldRect.Position;
        var rect = target.WorldRect;
        card.PlaceBeside(new Rect(rect.X - origin.X, rect.Y - origin.Y, rect.Width, rect.Height), Parent?.ResolvedSize ?? Vector2.Zero, Margin, steps[current].PreferAbove);
        card.Visible = true;
    }

    /// <summary>"Got it": the mark on screen is done.</summary>
    public void Next()
    {
        if (Showing is null) return;
        Pass();
    }

    /// <summary>The back key while a mark shows: the whole tour is set aside for good.</summary>
    public bool Dismiss()
    {
        if (Showing is null || session is not { } s) return false;
        CoachProgress.Save(s.LocalPreferences, Id, steps.Count);
        card.Visible = false;
        return true;
    }

    private void Pass()
    {
        if (session is not { } s) return;
        CoachProgress.Save(s.LocalPreferences, Id, current + 1);
        card.Visible = false;
        done = null;
        current = -1;
        if (Root is { } root) root.WantsFrames = true; // the next mark shows without waiting for input
    }
}
