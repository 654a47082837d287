using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Client.Board;

/// <summary>
/// Two hidden areas and a secret sequence of taps on them. On the board screen the sequence fills every
/// unfound letter; on the word board it keeps the correct-definition power-up usable; elsewhere it opens the
/// debug console. Once it has acted, further taps do nothing.
/// The areas are no controls: they take neither the pointer nor the focus. The logo watches the strokes and
/// counts a tap in an area only where no control would take it, so a control under an area keeps every press.
/// </summary>
public sealed class MagicLogo : Element, IStrokeWatcher
{
    /// <summary>The presses, by area (0 or 1): a setting of the screen that has the logo.</summary>
    public static readonly int[] DefaultSequence = [0, 0, 1, 0, 1, 1, 0, 1];

    private int position;
    private (int Area, Vector2 At)? stroke;

    public MagicLogo()
    {
        Name = "magic logo";
        ButtonOne = Add(Hidden("magic one"));
        ButtonTwo = Add(Hidden("magic two"));
    }

    public Board? board { get; set; }
    public IForceEnabled? correctDefinitionPowerUp { get; set; }
    public int[] Sequence { get; set; } = DefaultSequence;
    public bool _active { get; private set; }

    /// <summary>The two hidden areas; the screen places and sizes them.</summary>
    public Element ButtonOne { get; }
    public Element ButtonTwo { get; }

    private static Element Hidden(string name) => new() { Name = name, Size = new(120, 120), IgnoresPointer = true };

    public void OnClickOne() => Press(0);

    public void OnClickTwo() => Press(1);

    public void StrokeBegan(Vector2 position, double time) => stroke = AreaAt(position) is { } area ? (area, position) : null;

    public void StrokeEnded(Vector2 position, double time)
    {
        if (stroke is not { } began) return;
        stroke = null;
        var moved = Root is { } root ? Vector2.Distance(root.ToReference(position), root.ToReference(began.At)) : float.MaxValue;
        if (AreaAt(position) == began.Area && moved < InputRouter.DragThreshold) Press(began.Area);
    }

    /// <summary>The area a point in window pixels falls in, when no control there would take a press; null otherwise.</summary>
    private int? AreaAt(Vector2 screen)
    {
        if (Root is not { } root || !Shown()) return null;
        var at = root.ToReference(screen);
        if (root.PressTarget(at) is not null) return null;
        if (root.InputCapture() is { } capture && !IsDescendantOf(capture)) return null; // a modal over the screen
        if (ButtonOne.Visible && ButtonOne.WorldRect.Contains(at)) return 0;
        if (ButtonTwo.Visible && ButtonTwo.WorldRect.Contains(at)) return 1;
        return null;
    }

    /// <summary>Visible and not faded out, with every parent (a screen sliding away fades).</summary>
    private bool Shown()
    {
        for (Element? e = this; e is not null; e = e.Parent)
            if (!e.Visible || e.Alpha <= 0.001f) return false;
        return true;
    }

    private void Press(int area)
    {
        if (_active || Sequence.Length == 0) return;
        if (Sequence[position] != area)
        {
            position = 0; // this press does not count as a first step
            return;
        }
        if (++position < Sequence.Length) return;
        _active = true;
        if (board is not null) board.PlaceAll();
        else if (correctDefinitionPowerUp is null) DebugConsole.Init(this.Session());
    }

    public override void Update()
    {
        if (_active) correctDefinitionPowerUp?.ForceEnable();
    }
}
