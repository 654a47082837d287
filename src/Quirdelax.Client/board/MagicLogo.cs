using Quirdelax.Client.Core;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Board;

/// <summary>
/// Two hidden buttons and a secret sequence of presses on them. On the board screen the sequence fills every
/// unfound letter; on the word board it keeps the correct-definition power-up usable; elsewhere it opens the
/// debug console. Once it has acted, further presses do nothing.
/// </summary>
public sealed class MagicLogo : Element
{
    /// <summary>The presses, by button (0 or 1): a setting of the screen that has the logo.</summary>
    public static readonly int[] DefaultSequence = [0, 0, 1, 0, 1, 1, 0, 1];

    private int position;

    public MagicLogo()
    {
        Name = "magic logo";
        ButtonOne = Add(Hidden("magic one"));
        ButtonTwo = Add(Hidden("magic two"));
        ButtonOne.Clicked += OnClickOne;
        ButtonTwo.Clicked += OnClickTwo;
    }

    public Board? board { get; set; }
    public IForceEnabled? correctDefinitionPowerUp { get; set; }
    public int[] Sequence { get; set; } = DefaultSequence;
    public bool _active { get; private set; }

    /// <summary>The two hidden buttons; the screen places them.</summary>
    public Button ButtonOne { get; }
    public Button ButtonTwo { get; }

    private static Button Hidden(string name) => new() { Name = name, Size = new(120, 120), Fill = default }; // transparent, but it takes presses

    public void OnClickOne() => Press(0);

    public void OnClickTwo() => Press(1);

    private void Press(int button)
    {
        if (_active || Sequence.Length == 0) return;
        if (Sequence[position] != button)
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
