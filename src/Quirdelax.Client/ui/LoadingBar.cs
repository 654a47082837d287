/*
 * Animates a slider towards a target that its owner advances. NextStep raises the target by one
 * equal share and shows another hint, while Update moves the slider a little each frame until it
 * gets there. Steps taken in quick succession therefore add up in nextValue and are caught up
 * smoothly.
 */
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui;

/// <summary>The sign-in progress bar: one step per finished stage, never faster than half its length a second, with a changing hint.</summary>
public sealed class LoadingBar : Element
{
    private readonly List<string> loadingTexts;
    private readonly TextLabel loadingText;
    private readonly Slider slider;

    public LoadingBar(int stepAmount, IEnumerable<string> hints)
    {
        Name = "loading bar";
        this.stepAmount = stepAmount;
        loadingTexts = hints.ToList();
        AppExtensions.Shuffle(loadingTexts, 0);
        // Five steps make each 0.2 of the bar; stepAmount must be above zero for a finite share.
        singleStep = 1f / stepAmount;
        var column = Add(new Stack { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        slider = column.Add(new Slider { RelativeSizeAxes = Toolkit.Layout.Axes.X, Size = new(1, 36), Interactive = false, FillColour = Style.Accent });
        loadingText = column.Add(Widgets.Message(new TextLabel()));
    }

    public int stepAmount { get; }
    public float singleStep { get; }
    public int currentTextIndex { get; private set; }
    public float nextValue { get; private set; }
    public float Value => slider.Value;
    public string Hint => loadingText.Text;

    public void NextStep()
    {
        nextValue += singleStep;
        currentTextIndex++;
        // The remainder wraps round to the first hint after the last, and the count check avoids
        // dividing by zero when there are none.
        if (loadingTexts.Count > 0) loadingText.Text = this.Session().Localization.Translate(loadingTexts[currentTextIndex % loadingTexts.Count]);
    }

    public void Show(bool show) => Visible = show;

    public override void Update()
    {
        var step = 0.5f * (Root?.FrameDelta ?? 0);
        var distance = nextValue - slider.Value;
        if (distance == 0) return;
        // The last move lands exactly on nextValue, so the equality test above can end the
        // animation. At 0.5 a second, a 0.2 step takes 0.4 seconds.
        slider.Value = Math.Abs(distance) <= step ? nextValue : slider.Value + Math.Sign(distance) * step;
        // Asks for further frames only while the bar is moving.
        if (Root is { } root) root.WantsFrames = true;
    }
}
